using Engine.Scenes;
using Tallowick.UI;

namespace Tallowick.Tests.UI;

/// <summary>A health-bearing object whose health a test sets.</summary>
internal sealed class HealthSource : Component, IHealthSource
{
    public int Health { get; set; }

    public int MaxHealth { get; set; }
}
