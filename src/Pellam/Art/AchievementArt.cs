/*
 * Picks a picture for each achievement by its ID and fills in the icons that are null. Attach
 * passes two steps to PaintedOffThread: the first calls PictureOf and collects the results in an
 * array with the same indexes as the achievements, the second writes them into the icons. The
 * gift, star and sleigh are rendered on first use and then shared through static fields, while a
 * badge is rendered anew for each call because it depends on the rank.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tallowick;
using Tallowick.Achievements;

/// <summary>
/// The achievements' pictures, painted from the game's own art: a wrapped gift for deliveries, a star for
/// perfect levels, a rank badge for the best level, a sleigh for unlocks.
/// </summary>
public static class AchievementArt
{
    /// <summary>Gives every achievement without an icon its picture, painted on a worker and handed over on the main thread.</summary>
    public static void Attach(MainThreadQueue mainThread)
    {
        var achievements = Key.FindAll<BaseAchievement>();
        PaintedOffThread.Start(
            mainThread,
            "The achievements' pictures",
            () =>
            {
                // A slot stays null where the achievement already has an icon, so nothing is
                // painted for it.
                var pictures = new Sprite?[achievements.Length];
                for (var i = 0; i < achievements.Length; i++)
                {
                    if (achievements[i].icon is null)
                    {
                        pictures[i] = PictureOf(achievements[i]);
                    }
                }

                return pictures;
            },
            pictures =>
            {
                for (var i = 0; i < achievements.Length; i++)
                {
                    // An icon that was set while the painting ran is kept, since only a null one
                    // is replaced.
                    achievements[i].icon ??= pictures[i];
                }
            });
    }

    public static Sprite PictureOf(BaseAchievement achievement)
    {
        var id = achievement.ID;
        if (Array.IndexOf(GameAchievements.DeliverIds, id) >= 0)
        {
            return Gift;
        }

        if (Array.IndexOf(GameAchievements.PerfectIds, id) >= 0)
        {
            return Star;
        }

        var level = Array.IndexOf(GameAchievements.BestLevelIds, id);
        if (level >= 0)
        {
            // The list's first entry stands for rank 2: index 0 gives badge 2, index 3 gives badge
            // 5.
            return Badge(level + 2);
        }

        // An ID found in none of the three lists ends here.
        return Sleigh;
    }

    private static Sprite Gift => gift ??= ArtPicture.Render(root => GiftArt.Build(root, GiftStyle.Box, Palette.Coat, Palette.Gold));

    private static Sprite Sleigh => sleigh ??= ArtPicture.Render(root => SleighArt.Build(root, SleighStyle.Classic));

    private static Sprite Star => star ??= ArtPicture.Render(root =>
    {
        // The glow is the widest part, so it sets the frame: 1.2 units plus a 6% margin on each
        // side makes a picture 1.344 units across.
        ArtShapes.Add(root, "Glow", Sprite.Circle, new Vector2(1.2f, 1.2f), new Color(1f, 1f, 1f, 0.25f), Vector2.Zero, 0);
        ArtShapes.Add(root, "Star", ArtShapes.Polygon(SleighArt.Star(5, 0.5f, 0.22f)), Vector2.One, Palette.Gold, Vector2.Zero, 1, outline: 0.04f, outlineColor: Palette.WickerDark);
    });

    private static Sprite Badge(int rank) => ArtPicture.Render(root =>
    {
        ArtShapes.Add(root, "Ring", Sprite.Circle, new Vector2(1.2f, 1.2f), Palette.UiShadow, Vector2.Zero, 0);
        ArtShapes.Add(root, "Badge", RankArt.Badge(rank), Vector2.One, Palette.Gold, Vector2.Zero, 1);
    });

    private static Sprite? gift;
    private static Sprite? sleigh;
    private static Sprite? star;
}
