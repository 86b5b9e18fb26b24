namespace Tallowick.Events;

public partial class GlobalEvent
{
    /// <summary>A debug record of one trigger of the event.</summary>
    public sealed class EventCallLog
    {
        /// <summary>Whether a debug view shows the stack.</summary>
        public bool showing;

        /// <summary>The call stack at the time of the trigger.</summary>
        public string log = string.Empty;

        /// <summary>The local time of the trigger, followed by " Invoke".</summary>
        public string name = string.Empty;
    }
}
