using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick.Monetization;

/// <summary>
/// The animated full-screen piece of an advertisement, drawn from the game's own art: "sleigh-ride" (the
/// advertised item sweeps across the snow) or "gift-rain" (gifts fall around it). It follows a house
/// video's player when it has one, else its own clock.
/// </summary>
public sealed class AdPiece : Component, IFrameUpdate
{
    public const string SLEIGH_RIDE = "sleigh-ride";
    public const string GIFT_RAIN = "gift-rain";

    /// <summary>Seconds one sweep of the sleigh ride takes.</summary>
    public const float SWEEP_SECONDS = 2.5f;

    /// <summary>Seconds a falling gift takes to cross the piece.</summary>
    public const float FALL_SECONDS = 1.8f;

    public static readonly Vector2 AreaSize = new(1000, 760);

    public string animation = SLEIGH_RIDE;

    public UiRect? hero;
    public UiRect[] falling = [];
    public AdVideoPlayer? player;

    private double ownTime;

    public static bool CanPlay(string name) => name is SLEIGH_RIDE or GIFT_RAIN;

    /// <summary>Starts the piece from its beginning with <paramref name="art"/> as the advertised item.</summary>
    public void Begin(string name, Sprite? art)
    {
        animation = name;
        ownTime = 0;
        if (hero?.SceneObject.GetComponent<UiImage>() is { } image && art is not null)
        {
            image.Sprite = art;
        }

        Pose(0);
    }

    public void OnFrame()
    {
        ownTime += World.Time.UnscaledDeltaTime;
        Pose(player is { } video ? video.Time : ownTime);
    }

    private void Pose(double time)
    {
        var t = (float)time;
        if (hero is not null)
        {
            if (animation == GIFT_RAIN)
            {
                hero.AnchoredPosition = new Vector2(0, -120 + MathF.Abs(MathF.Sin(t * 3f)) * 90f);
            }
            else
            {
                var sweep = t / SWEEP_SECONDS % 1f;
                hero.AnchoredPosition = new Vector2(float.Lerp(-AreaSize.X * 0.75f, AreaSize.X * 0.75f, sweep), -150 + MathF.Sin(t * 8f) * 12f);
            }
        }

        for (var i = 0; i < falling.Length; i++)
        {
            var phase = (t / FALL_SECONDS + i * 0.37f) % 1f;
            var x = (i - (falling.Length - 1) * 0.5f) * (AreaSize.X / falling.Length);
            falling[i].AnchoredPosition = new Vector2(x, float.Lerp(AreaSize.Y * 0.5f, -AreaSize.Y * 0.5f, phase));
            falling[i].SceneObject.SetActive(animation == GIFT_RAIN || i % 2 == 0);
        }
    }
}
