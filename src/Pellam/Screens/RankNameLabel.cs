using System.Globalization;
using Engine.Scenes;
using Engine.UI;
using Tallowick.Scoring;

/// <summary>
/// Names the rank a rank display shows and the level the next one starts at; the texts change only when
/// the shown rank does.
/// </summary>
public sealed class RankNameLabel : Component, IFrameUpdate
{
    public RankDisplay? display;
    public UiText? nameText;
    public UiText? nextText;

    /// <summary>Turns the text keys into the player's language; set by the builder.</summary>
    public Translator translator = Translator.Keys;
    private Rank? shown;

    protected override void OnCreate() => Tallowick.Localization.Localization.OnLanguageChanged += Forget;

    protected override void OnDestroy() => Tallowick.Localization.Localization.OnLanguageChanged -= Forget;

    // A new language rewrites both texts on the next frame.
    private void Forget() => shown = null;

    public void OnFrame()
    {
        var rank = display?.ShownRank;
        if (rank is null || ReferenceEquals(rank, shown))
        {
            return;
        }

        shown = rank;
        if (nameText is not null)
        {
            nameText.Text = translator.Translate(rank.name);
        }

        if (nextText is not null)
        {
            var final = display!.ranking?.IsFinal(rank) ?? true;
            nextText.Text = final
                ? translator.Translate("STR_RANK_TOP")
                : Tallowick.Localization.Localization.Get("STR_RANK_NEXT", null, rank.upperLimit);
        }
    }
}
