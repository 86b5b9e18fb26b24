using Engine.Scenes;
using Tallowick.Monetization;

/// <summary>Starts the house video's piece with the chosen entry's art each time the player comes on.</summary>
public sealed class HousePieceStarter : Component
{
    public AdPiece? piece;

    protected override void OnEnable()
    {
        var video = SceneObject.GetComponentInParent<OfflineVideoAds>();
        if (piece is not null && video?.currentAd is { } entry)
        {
            piece.Begin(entry.videoPath, entry.imagePortrait);
        }
    }
}
