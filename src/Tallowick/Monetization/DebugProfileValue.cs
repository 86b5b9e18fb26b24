namespace Tallowick.Monetization;

/// <summary>
/// A switch for trying a tier during development: it stores what <see cref="SetDebug"/> sets but always
/// reads false, so it never moves a real player into another tier.
/// </summary>
public sealed class DebugProfileValue : BoolProfileValue
{
    public override bool CurrentValue
    {
        get => false;
        set => base.CurrentValue = value;
    }

    public void SetDebug(bool onOff) => CurrentValue = onOff;
}
