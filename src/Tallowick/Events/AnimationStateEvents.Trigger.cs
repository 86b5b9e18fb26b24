namespace Tallowick.Events;

public sealed partial class AnimationStateEvents
{
    /// <summary>An event fired once each time its state passes <see cref="position"/> of its length.</summary>
    [Serializable]
    public sealed class Trigger
    {
        public const float DEFAULT_POSITION = 1f;

        /// <summary>Raise <see cref="eventTrigger"/> globally instead of on the animator's event agent.</summary>
        public bool invokeGlobal;

        /// <summary>The point of the state, 0 to 1 of its length, after which the trigger fires.</summary>
        public float position = DEFAULT_POSITION;

        public GlobalEvent? eventTrigger;

        /// <summary>Fired since the state was last entered (not stored).</summary>
        public bool Triggered { get; private set; }

        internal void MarkTriggered() => Triggered = true;

        internal void Reset() => Triggered = false;
    }
}
