/*
 * Builds the kept tree of advertising interface: one canvas root carrying the banner strip, the
 * full-screen view, the house video and the consent notice. Build calls one private builder per
 * part; each lays out its widgets, stores them in the fields of the component that drives them and
 * connects the buttons to that component's methods. Fixed texts go through Keep, which registers
 * them with the AdTexts held in the static texts field while Build runs. Once the parts are in
 * place the surface becomes AdSurface.Current and is connected to the ad manager. BuildStrip can
 * also be called on its own for a banner-shaped card elsewhere.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick.Control.UserInput;
using Tallowick.Monetization;
using Tallowick.UI;

/// <summary>Composes the advertising surface: the full-screen view, the banner strip, the house video and the consent notice.</summary>
public static class AdSurfaceBuilder
{
    /// <summary>Above every scene's interface, under the loading screen.</summary>
    public const int CanvasOrder = 90;

    /// <summary>
    /// In the canvas's reference units, as are the other sizes and positions here; the canvas scale
    /// turns them into pixels.
    /// </summary>
    public static readonly Vector2 HeroSize = new(560, 350);
    public static readonly Vector2 FallingSize = new(120, 120);
    /// <summary>
    /// BuildPiece reads FallingArt at every index below this count, so the array needs at least as
    /// many names: 7 here with the present six names would throw on index 6.
    /// </summary>
    public const int FallingCount = 6;

    /// <summary>
    /// Nearly opaque, to hide the game behind an advertisement; Dim, at 0.75, lets what lies
    /// beneath show through around a card.
    /// </summary>
    private static readonly Color Backdrop = new(0.05f, 0.08f, 0.18f, 0.97f);
    private static readonly Color Dim = new(0.05f, 0.08f, 0.18f, 0.75f);
    private static readonly Color Card = new(0.11f, 0.16f, 0.29f, 0.98f);
    private static readonly Color StripColor = Color.FromHex("#F4F8FC");
    /// <summary>The texts of the surface being built, kept in the player's language.</summary>
    private static AdTexts? texts;

    /// <summary>
    /// One art name for each falling picture, in index order; names may repeat, as the box and the
    /// bauble do.
    /// </summary>
    private static readonly string[] FallingArt = ["gift:Box#icon", "gift:Bauble#icon", "gift:Candy#icon", "gift:Tall Box#icon", "gift:Bauble#icon", "gift:Box#icon"];

    /// <summary>
    /// Creates a new root on each call and makes its surface the current one. The surface is
    /// connected even when no ad service address is known; the manager's network is then null.
    /// </summary>
    public static AdSurface Build(GameWorld world)
    {
        var root = new SceneObject("Ad Surface");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = CanvasOrder;
        var surface = root.AddComponent<AdSurface>();
        surface.canvas = canvas;
        // Set before any builder runs, because Keep looks at this field to decide whether a label
        // will follow later changes of language.
        texts = root.AddComponent<AdTexts>();

        BuildBanner(root, surface);
        surface.fullScreen = BuildFullScreen(root);
        surface.houseVideo = BuildHouseVideo(root);
        surface.consent = BuildConsent(root);
        // The root has to outlive scene loads, since AdSurface.Current and the ad client both go
        // on holding this surface.
        world.Scenes.KeepAcrossLoads(root);
        AdSurface.Current = surface;
        // Comes after the parts are built, because the client receives the surface as its
        // presenter, and a surface without its full-screen view closes a session as soon as it is
        // presented.
        GameAds.Connect(surface);
        // From here on Keep translates a label once instead of registering it. A strip built later
        // for a scene therefore leaves no label behind in the list of the kept root.
        texts = null;
        return surface;
    }

    /// <summary>The widgets of a banner strip.</summary>
    public readonly record struct Strip(SceneObject Root, UiImage Art, UiText Title, UiText Message, UiText CallToAction);

    /// <summary>A banner-sized card: the picture on the left, title and message, the call to action on the right.</summary>
    public static Strip BuildStrip(SceneObject parent, string name)
    {
        // Across the 960 units the picture takes 12 to 220, the texts 236 to 706 and the button
        // 724 to 944, with each rect pivoted on its anchor. Picture and texts are anchored left
        // and the button right, so on a wider strip the extra space opens between them.
        var strip = UiBuild.Rect(parent, name, UiBuild.Bottom, Vector2.Zero, AdSurface.BannerUnits);
        UiBuild.Image(strip, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.2f }, StripColor);
        var art = UiBuild.Image(UiBuild.Rect(strip, "Art", new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(208, 130)), Sprite.Square, Color.White);
        AdMark(strip, new Vector2(0, 1), new Vector2(8, -8));
        var title = UiBuild.Label(UiBuild.Rect(strip, "Title", new Vector2(0, 1), new Vector2(236, -14), new Vector2(470, 64)), string.Empty, 44, Palette.UiShadow, bold: true, TextAlignment.Left);
        var message = UiBuild.Label(UiBuild.Rect(strip, "Message", new Vector2(0, 1), new Vector2(236, -80), new Vector2(470, 56)), string.Empty, 32, Palette.UiShadow, alignment: TextAlignment.Left);
        var cta = UiBuild.Rect(strip, "Call To Action", new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(220, 96));
        UiBuild.Image(cta, Sprite.Capsule, Palette.UiAccent);
        var action = UiBuild.Label(UiBuild.Fill(cta, "Label", 8), string.Empty, 36, Palette.UiAccentText, bold: true);
        Keep(action, "AD_OPEN_SHOP");
        // The creative's texts vary in length while the boxes are fixed, so all three labels
        // shrink to fit.
        Fit(title);
        Fit(message);
        Fit(action);
        return new Strip(strip, art, title, message, action);
    }

    private static void BuildBanner(SceneObject root, AdSurface surface)
    {
        var strip = BuildStrip(root, "Banner");
        // The whole strip is the button. ClickBanner runs whichever callback the last ShowBanner
        // stored, so this listener is added once and need not change with the creative.
        strip.Root.AddComponent<Button>().OnClick.AddListener(surface.ClickBanner);
        surface.banner = UiRect.Of(strip.Root);
        surface.bannerArt = strip.Art;
        surface.bannerTitle = strip.Title;
        surface.bannerMessage = strip.Message;
        surface.bannerCallToAction = strip.CallToAction;
        // Hidden until ShowBanner has a creative to put in it; meanwhile BannerScreenRect gives
        // null.
        strip.Root.SetActive(false);
    }

    /// <summary>
    /// The view sits on the panel itself, because Present and Close show and hide it by switching
    /// their own scene object.
    /// </summary>
    private static FullScreenAdView BuildFullScreen(SceneObject root)
    {
        var panel = UiBuild.Fill(root, "Full Screen Ad");
        UiBuild.Image(panel, Sprite.Square, Backdrop);
        // While it is up, no throw goes to the game underneath, whatever the input device.
        panel.AddComponent<InputBlock>();
        var view = panel.AddComponent<FullScreenAdView>();
        view.piece = BuildPiece(panel);
        AdMark(panel, new Vector2(0, 1), new Vector2(40, -40));
        // Not passed through Keep: the view rewrites this text as the seconds pass, and an entry
        // in AdTexts would replace it with a fixed one.
        view.countdownText = UiBuild.Label(UiBuild.Rect(panel, "Countdown", UiBuild.Top, new Vector2(0, -40), new Vector2(560, 90)), string.Empty, 52, Palette.UiSoft, bold: true);
        view.closeButton = Keep(UiBuild.Button(panel, "Close", string.Empty, new Vector2(1, 1), new Vector2(-40, -150), new Vector2(320, 120), Palette.UiSoft, Palette.UiShadow), "AD_CLOSE");
        // Close checks for a session and a visible button itself, so a call during the countdown
        // has no effect.
        view.closeButton.OnClick.AddListener(view.Close);
        view.titleText = UiBuild.Label(UiBuild.Rect(panel, "Title", UiBuild.Centre, new Vector2(0, -300), new Vector2(1000, 130)), string.Empty, 88, Palette.UiText, bold: true);
        view.messageText = UiBuild.Label(UiBuild.Rect(panel, "Message", UiBuild.Centre, new Vector2(0, -420), new Vector2(1000, 100)), string.Empty, 56, Palette.UiSoft);
        Fit(view.titleText);
        Fit(view.messageText);
        view.callToAction = Keep(UiBuild.Button(panel, "Call To Action", string.Empty, UiBuild.Bottom, new Vector2(0, 200), new Vector2(600, 150), Palette.UiAccent, Palette.UiAccentText), "AD_OPEN_SHOP");
        view.callToAction.OnClick.AddListener(view.Click);
        // Over a run too: the close button is reached by the keys once the countdown lets it show.
        UiBuild.Focus(panel, view.closeButton, first: view.closeButton).Modal = true;
        // Stays off until Present, which fills in the creative before switching it on.
        panel.SetActive(false);
        return view;
    }

    /// <summary>
    /// Shared by the full-screen view and the house video, each of which gets a piece of its own.
    /// It sets up only the pictures; the animation starts with Begin.
    /// </summary>
    private static AdPiece BuildPiece(SceneObject parent)
    {
        var area = UiBuild.Rect(parent, "Piece", UiBuild.Centre, new Vector2(0, 220), AdPiece.AreaSize);
        var piece = area.AddComponent<AdPiece>();
        UiBuild.Image(UiBuild.Rect(area, "Snow", UiBuild.Bottom, Vector2.Zero, new Vector2(AdPiece.AreaSize.X, 180)), new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.4f }, Palette.Snow);
        piece.falling = new UiRect[FallingCount];
        for (var i = 0; i < FallingCount; i++)
        {
            var gift = UiBuild.Rect(area, "Falling " + i, UiBuild.Centre, Vector2.Zero, FallingSize);
            // An art name that resolves to nothing is drawn as a plain square, so the array still
            // gets a rect at each index.
            UiBuild.Image(gift, AdArt.Resolve(FallingArt[i]) ?? Sprite.Square, Color.White);
            piece.falling[i] = UiRect.Of(gift);
        }

        var hero = UiBuild.Rect(area, "Hero", UiBuild.Centre, Vector2.Zero, HeroSize);
        // Only a placeholder: the advertisement's own picture is passed to Begin, from the
        // creative in the full-screen view or from the chosen entry in the house video.
        UiBuild.Image(hero, Sprite.Square, Color.White);
        piece.hero = UiRect.Of(hero);
        return piece;
    }

    /// <summary>
    /// The video component sits on the panel, and the player must stay somewhere below it, because
    /// HousePieceStarter finds the component by searching its parents.
    /// </summary>
    private static OfflineVideoAds BuildHouseVideo(SceneObject root)
    {
        var panel = UiBuild.Fill(root, "House Video");
        UiBuild.Image(panel, Sprite.Square, Backdrop);
        panel.AddComponent<InputBlock>();
        var video = panel.AddComponent<OfflineVideoAds>();
        // Manager, House and Translate are read once, here; an asset that is not found leaves its
        // field null.
        video.adMobManager = GameAds.Manager;
        video.offlineAdsData = GameAds.House;
        video.translate = GameAds.Translate;

        var playerObject = UiBuild.Fill(panel, "Player");
        var player = playerObject.AddComponent<AdVideoPlayer>();
        player.canPlay = AdPiece.CanPlay;
        var piece = BuildPiece(playerObject);
        piece.player = player;
        video.videoPlayer = player;
        // Shares the player's object so that its OnEnable runs each time the player is switched
        // on. The piece is assigned after the component is added; an OnEnable before that finds
        // null and does nothing.
        player.SceneObject.AddComponent<HousePieceStarter>().piece = piece;

        // Centred on the same point as the piece, so the still picture appears where the animation
        // played.
        var endCard = UiBuild.Rect(panel, "End Card", UiBuild.Centre, new Vector2(0, 220), new Vector2(800, 500));
        video.staticImage = UiBuild.Image(endCard, Sprite.Square, Color.White);
        endCard.AddComponent<Button>().OnClick.AddListener(video.OnClick);

        AdMark(panel, new Vector2(0, 1), new Vector2(40, -40));
        video.countdownText = UiBuild.Label(UiBuild.Rect(panel, "Countdown", UiBuild.Top, new Vector2(0, -40), new Vector2(300, 90)), string.Empty, 60, Palette.UiSoft, bold: true);
        var close = Keep(UiBuild.Button(panel, "Close", string.Empty, new Vector2(1, 1), new Vector2(-40, -150), new Vector2(320, 120), Palette.UiSoft, Palette.UiShadow), "AD_CLOSE");
        close.OnClick.AddListener(video.Close);
        UiBuild.Focus(panel, close, first: close).Modal = true;
        video.titleText = UiBuild.Label(UiBuild.Rect(panel, "Title", UiBuild.Centre, new Vector2(0, -300), new Vector2(1000, 130)), string.Empty, 88, Palette.UiText, bold: true);
        video.messageText = UiBuild.Label(UiBuild.Rect(panel, "Message", UiBuild.Centre, new Vector2(0, -420), new Vector2(1000, 100)), string.Empty, 56, Palette.UiSoft);
        Fit(video.titleText);
        Fit(video.messageText);

        var bar = UiBuild.Rect(panel, "Progress", UiBuild.Bottom, new Vector2(0, 120), new Vector2(900, 24));
        UiBuild.Image(bar, Sprite.Capsule, Palette.UiShadow);
        var fill = UiBuild.Image(UiBuild.Fill(bar, "Fill"), Sprite.Capsule, Palette.UiAccent);
        // Filling horizontally makes the bar grow along its 900 units instead of its height of 24.
        fill.FillMethod = ImageFillMethod.Horizontal;
        var progress = bar.AddComponent<FillDisplay>();
        progress.image = fill;
        video.progressIndicator = progress;

        // A child of the house video's panel, so it can only be seen while that panel is on.
        var warning = UiBuild.Fill(panel, "Skip Warning");
        UiBuild.Image(warning, Sprite.Square, Dim);
        var box = UiBuild.Rect(warning, "Box", UiBuild.Centre, Vector2.Zero, new Vector2(860, 520));
        UiBuild.Image(box, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.1f }, Card);
        var text = Keep(UiBuild.Label(UiBuild.Rect(box, "Text", UiBuild.Top, new Vector2(0, -40), new Vector2(780, 240)), string.Empty, 54, Palette.UiText, bold: true), "AD_SKIP_WARNING");
        // The warning is a sentence, not a label, so it runs over several lines within the box.
        text.Wrap = true;
        var keep = Keep(UiBuild.Button(box, "Keep Watching", string.Empty, UiBuild.Bottom, new Vector2(-200, 50), new Vector2(380, 130), Palette.UiAccent, Palette.UiAccentText), "AD_KEEP_WATCHING");
        keep.OnClick.AddListener(video.KeepWatching);
        var leave = Keep(UiBuild.Button(box, "Leave", string.Empty, UiBuild.Bottom, new Vector2(200, 50), new Vector2(340, 130), Palette.UiSoft, Palette.UiShadow), "AD_LEAVE");
        leave.OnClick.AddListener(video.SkipVideo);
        // Back from the warning means watching on, as the safe answer.
        UiBuild.Focus(warning, keep, first: keep).Modal = true;
        video.skipWarningPopup = warning;
        return video;
    }

    private static GDPRDisclaimer BuildConsent(SceneObject root)
    {
        // The component sits on the always-active root, so a stored answer is applied at start; the
        // notice itself waits for the first moment an advertisement could appear.
        var panel = UiBuild.Fill(root, "Consent Notice");
        UiBuild.Image(panel, Sprite.Square, Dim);
        // Disabling the panel does not disable this component, which is what lets it open the
        // notice later.
        var consent = root.AddComponent<GDPRDisclaimer>();
        consent.adsManager = GameAds.Manager;
        consent.notice = panel;
        var card = UiBuild.Rect(panel, "Card", UiBuild.Centre, Vector2.Zero, new Vector2(920, 1000));
        UiBuild.Image(card, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.08f }, Card);
        Keep(UiBuild.Label(UiBuild.Rect(card, "Title", UiBuild.Top, new Vector2(0, -50), new Vector2(840, 120)), string.Empty, 84, Palette.UiText, bold: true), "AD_CONSENT_TITLE");
        var message = Keep(UiBuild.Label(UiBuild.Rect(card, "Message", UiBuild.Top, new Vector2(0, -190), new Vector2(820, 460)), string.Empty, 46, Palette.UiSoft), "AD_CONSENT_MESSAGE");
        message.Wrap = true;
        var state = UiBuild.Label(UiBuild.Rect(card, "State", UiBuild.Bottom, new Vector2(0, 220), new Vector2(820, 70)), string.Empty, 40, Palette.UiAccent, bold: true);
        // On the panel rather than the root, because ConsentState writes its line in OnEnable and
        // must do so each time the notice opens. The line depends on the stored answer, not on one
        // key, so it is not kept in AdTexts.
        panel.AddComponent<ConsentState>().label = state;
        var accept = Keep(UiBuild.Button(card, "Agree", string.Empty, UiBuild.Bottom, new Vector2(-210, 60), new Vector2(380, 140), Palette.UiAccent, Palette.UiAccentText), "AD_CONSENT_ACCEPT");
        accept.OnClick.AddListener(consent.OnAcceptTerms);
        var decline = Keep(UiBuild.Button(card, "Decline", string.Empty, UiBuild.Bottom, new Vector2(210, 60), new Vector2(380, 140), Palette.UiSoft, Palette.UiShadow), "AD_CONSENT_DECLINE");
        decline.OnClick.AddListener(consent.OnDeclineTerms);
        // The focus starts on Decline and back declines: nothing is agreed to by a key that only meant "go away".
        UiBuild.Focus(panel, decline, first: decline).Modal = true;
        panel.SetActive(false);
        return consent;
    }

    /// <summary>The small "Ad" mark every advertisement carries.</summary>
    private static void AdMark(SceneObject parent, Vector2 anchor, Vector2 position)
    {
        var mark = UiBuild.Rect(parent, "Ad Mark", anchor, position, new Vector2(190, 56));
        UiBuild.Image(mark, Sprite.Capsule, Palette.Gold);
        var label = UiBuild.Label(UiBuild.Fill(mark, "Label", 4), string.Empty, 34, Palette.UiAccentText, bold: true);
        Keep(label, "AD_LABEL");
        Fit(label);
    }

    /// <summary>
    /// Needs a button with a UiText somewhere below it, active or not; without one the null label
    /// fails when its text is set. Wrapping is turned off so a long translation shrinks on one
    /// line. The same button is returned, so the call can wrap its creation.
    /// </summary>
    private static Button Keep(Button button, string key)
    {
        var label = Keep(button.SceneObject.GetComponentInChildren<UiText>(includeInactive: true)!, key);
        label.Wrap = false;
        Fit(label);
        return button;
    }

    /// <summary>
    /// While Build runs, AdTexts sets the text now and again whenever the language changes. Outside
    /// Build the label is translated once and keeps that language until it is built again.
    /// </summary>
    private static UiText Keep(UiText label, string key)
    {
        if (texts is not null)
        {
            texts.Add(label, key);
        }
        else
        {
            label.Text = GameAds.Translate(key);
        }

        return label;
    }

    /// <summary>Long translations shrink to their box instead of overflowing it.</summary>
    private static void Fit(UiText? text)
    {
        if (text is not null)
        {
            // A label lies over its button or strip, and must not take the pointer in its place.
            text.RaycastTarget = false;
            text.BestFit = true;
        }
    }
}
