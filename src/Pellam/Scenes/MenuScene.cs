using Engine.Scenes;
using Tallowick;
using Tallowick.Scenes;
using Tallowick.Scoring;

/// <summary>
/// The menu: the hero waiting on the first part of the map under the start screen, with the player's rank,
/// the customisation shop, the achievements list and the player's account. "Play" changes to the game through the scene controls.
/// </summary>
public static class MenuScene
{
    public const string Name = GameScenes.Menu;

    public static void Build(Scene scene)
    {
        var controller = GameContent.Find<GameController>(GameAssetNames.CONTROLLER);
        var coins = GameContent.Find<Score>(GameAssetNames.COINS);
        GameScenes.BeginMainScene(scene, Name);

        var stage = GameStage.Build(scene, controller);
        var screens = MenuScreensBuilder.Build(scene, coins);
        if (screens.startPanel is not null)
        {
            screens.achievementsScreen = GameAchievements.BuildScreen(scene, coins, screens.startPanel.SceneObject, MenuScreensBuilder.AchievementsButtonPosition);
            AccountPanelBuilder.BuildScreen(scene, screens.startPanel.SceneObject);
            LeaderboardScreenBuilder.BuildScreen(scene, screens.startPanel.SceneObject, GameContent.Find<Score>(GameAssetNames.BEST_LEVEL), coins);
            AdPlacementsBuilder.BuildMenuButton(screens.startPanel.SceneObject);
            FreeGiftCornerBuilder.Build(screens.startPanel.SceneObject);
        }

        BuildCustomisation(scene, screens, stage.Player, coins);
        var welcome = WelcomeNoticeBuilder.Build(scene);
        scene.CreateObject("Welcome Notice Check").AddComponent<WelcomeNoticeCheck>().notice = welcome;
        var ranking = GameContent.Find<Ranking>(GameAssetNames.RANKING);

        var director = scene.CreateObject("Director").AddComponent<MenuDirector>();
        director.controller = controller;
        director.map = stage.Map;
        director.player = stage.Player;
        director.screens = screens;
        director.coins = coins;
        director.sounds = GameScenes.Sounds;
        if (ranking is not null && screens.rankCard is not null)
        {
            director.rankDisplay = RankCardBuilder.Build(screens.rankCard, ranking);
            director.rankUp = RankUpBannerBuilder.Build(scene, ranking);
        }
    }

    /// <summary>
    /// The customisation screen behind "Customise": a new choice or a bought gift rebuilds the hero at once;
    /// "Back" returns to the start screen.
    /// </summary>
    private static void BuildCustomisation(Scene scene, MenuScreens screens, PlayerController player, Score? coins)
    {
        var shop = CustomizationScreenBuilder.Build(
            scene,
            coins,
            new CustomizationScreenBuilder.Section("STR_VEHICLES", player.vehicleType, player.sleighContext),
            new CustomizationScreenBuilder.Section("STR_ANIMALS", player.animalType, player.animalContext),
            // Gifts have no single choice: each unlocked one is in the throw unless left out here.
            new CustomizationScreenBuilder.Section("STR_GIFTS", player.giftType, null));
        screens.onCustomise.AddListener(() =>
        {
            screens.HideStart();
            shop.Open();
        });
        shop.onClosed.AddListener(screens.ShowStart);
        AdPlacementsBuilder.BuildShop(shop, coins);
        shop.onSelectionChanged.AddListener(player.UpdatePlayer);
        shop.onPurchased.AddListener(_ => player.UpdatePlayer());
    }
}
