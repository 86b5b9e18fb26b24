using Engine.Physics2D;
using Engine.Scenes;

namespace Pellam.Tests.Support;

/// <summary>Remembers the game time of its object's first solid contact.</summary>
public sealed class ContactProbe : Component, ICollisionHandler2D
{
    public double? FirstContact { get; private set; }

    public void OnCollisionBegin2D(in Collision2D collision) => FirstContact ??= World.Time.Time;
}
