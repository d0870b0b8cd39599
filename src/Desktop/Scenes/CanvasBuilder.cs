using System.Numerics;
using Oskel.Games.Tilvo;
using Oskel.UI;
using Oskel.Utils;
using Tilvo.Desktop.Content.Art;
using Tilvo.Engine;
using Tilvo.Engine.Curves;
using Tilvo.Engine.UI;
using static Tilvo.Desktop.Scenes.SceneKit;
using static Tilvo.Desktop.Scenes.UiKit;

namespace Tilvo.Desktop.Scenes;

/// <summary>
/// The game canvas and its panels, laid out on a 1080 x 1920 portrait reference. Panels are siblings in drawing
/// order: the in-game panel at the back, the cards that open over others (settings, the paused card) at the front;
/// the topmost open one takes the keys. Each panel names the button its focus starts on and the one the back key
/// presses.
/// </summary>
public static class CanvasBuilder
{
    public const string CanvasName = "Canvas";

    /// <summary>The in-game panel's hint for a new player, shown by the game's onboarding.</summary>
    public const string HintName = "Hint";

    /// <summary>The maker's privacy page, opened from the settings panel.</summary>
    public const string PrivacyPolicyAddress = "https://oskel.example/privacy";

    /// <param name="replay">A recorded run the canvas shows being watched, instead of the menu.</param>
    public static GameCanvas Build(Scene scene, RunRecord? replay = null)
    {
        var root = scene.Create(CanvasName);
        root.AddComponent<Canvas>().Set("_referenceResolution", Canvas.DefaultReferenceResolution).Set("_matchWidthOrHeight", 0.5f);
        var game = BuildGamePanel(root);
        var menu = BuildMainMenuPanel(root);
        var gameOver = BuildGameOverPanel(root);
        var shop = BuildShopPanel(root);
        // In no panel's motion, so it neither doubles nor jumps while panels cross: over the screens, under the
        // settings dialog, which dims it with the rest.
        var gems = GemBalance(root, new Vector2(-40, -60));
        Follow(gems, RecordText.Field.Gems);
        // Fades in with the first panel, as a panel's own pill did.
        gems.SceneObject.Parent!.AddComponent<CanvasGroup>();
        Tween<TweenerGroupAlpha>(gems.SceneObject.Parent!, TweenerTags.PLAY_ON_ENABLE, 0.25f, AnimationCurve.Linear(0, 0, 1, 1), 0f, 1f);
        var settings = BuildSettingsPanel(root);
        var pause = BuildPausePanel(root);
        var watching = replay is null ? null : BuildReplayPanel(root, replay);
        // The panels that show the balance write the one pill's number.
        game.Set("_currentGemsText", gems);
        gameOver.Set("_gemsText", gems);
        shop.Set("_gemsText", gems);
        return root.AddComponent<GameCanvas>()
            .Set("_panelGame", game)
            .Set("_panelGameOver", gameOver)
            .Set("_panelMainMenu", menu)
            .Set("_panelSettings", settings)
            .Set("_panelShop", shop)
            .Set("_gemBalance", gems.SceneObject.Parent)
            .Set("_panelPause", pause)
            .Set("_firstPanel", watching);
    }

    /// <summary>In front of everything and over the whole window, hidden until the attract mode shows: takes the press that stops it.</summary>
    internal static OskelButton BuildAttractCover(SceneObject canvas)
    {
        var cover = Stretch(canvas, "AttractCover");
        cover.AddComponent<NonDrawingGraphic>().CoversScreen = true;
        var button = cover.AddComponent<OskelButton>();
        cover.SetActive(false);
        return button;
    }

    /// <summary>A recorded run being watched: a tag and the score over the run, then a card to watch again or close.</summary>
    internal static PanelReplay BuildReplayPanel(SceneObject canvas, RunRecord replay)
    {
        var panel = Stretch(canvas, "PanelReplay");
        PanelMotions(panel);
        var score = Outlined(Label(panel, "Score", "0", 200, UiPalette.Light, Top, new Vector2(900, 240), new Vector2(0, -150), pivot: Top));
        var tag = Node(panel, "Tag", TopLeft, new Vector2(300, 100), new Vector2(50, -60), pivot: TopLeft);
        Fill(tag, UiPalette.Warning, 50, hitTarget: false);
        Label(tag, "Label", "REPLAY", 54, UiPalette.Light, Middle, new Vector2(280, 100), new Vector2(0, 2), shadow: true);
        var held = Node(panel, "Held", Middle, new Vector2(420, 120), new Vector2(0, 120));
        Fill(held, UiPalette.Pill, 60, hitTarget: false);
        Label(held, "Label", "PAUSED", 64, UiPalette.Light, Middle, new Vector2(400, 120), new Vector2(0, 2), shadow: true);
        held.SetActive(false);

        // Over the dimmed playfield, where the run ended.
        var card = Stretch(panel, "End");
        Backdrop(card, UiPalette.Backdrop.WithAlpha(0.35f));
        Fill(Node(card, "Depth", Middle, new Vector2(820, 640), new Vector2(0, 264)), Darker(UiPalette.Card), 70, hitTarget: false);
        Fill(Node(card, "Face", Middle, new Vector2(820, 640), new Vector2(0, 280)), UiPalette.Card, 70, hitTarget: false);
        Label(card, "Title", "REPLAY OVER", 88, UiPalette.Ink, Middle, new Vector2(760, 140), new Vector2(0, 500));
        Label(card, "Score Caption", "SCORE", 50, UiPalette.AccentDark, Middle, new Vector2(500, 80), new Vector2(0, 380));
        var cardScore = Label(card, "Score", "0", 200, UiPalette.Accent, Middle, new Vector2(760, 240), new Vector2(0, 250));
        var note = Label(card, "Note", PanelReplay.AsRecorded, 48, UiPalette.AccentDark, Middle, new Vector2(760, 80), new Vector2(0, 90));
        var (again, againFace) = BoxedSlabButton(card, "Again", UiPalette.Accent, Middle, new Vector2(620, 180), new Vector2(0, -280));
        Label(againFace, "Label", "WATCH AGAIN", 66, UiPalette.Light, Middle, new Vector2(580, 160), shadow: true);
        var (quit, quitFace) = BoxedSlabButton(card, "Quit", UiPalette.Light, Middle, new Vector2(620, 140), new Vector2(0, -480));
        Label(quitFace, "Label", "CLOSE", 66, UiPalette.AccentDark, Middle, new Vector2(580, 130));
        card.SetActive(false);

        return panel.AddComponent<PanelReplay>()
            .Set("_mainButton", again)
            .Set("_backKeyButton", quit)
            .Set("_record", replay)
            .Set("_scoreText", score)
            .Set("_card", card)
            .Set("_cardScoreText", cardScore)
            .Set("_cardNoteText", note)
            .Set("_againButton", again)
            .Set("_quitButton", quit)
            .Set("_heldNote", held)
            .Set("_cardDelay", 1f);
    }

    /// <summary>Title and best score above the hero, the play button, the daily reward and a row of round buttons below.</summary>
    internal static PanelMainMenu BuildMainMenuPanel(SceneObject canvas)
    {
        var panel = Stretch(canvas, "PanelMainMenu");
        PanelMotions(panel);
        Title(panel, "Title", "TILVO", 250, Top, new Vector2(1000, 300), new Vector2(0, -190), pivot: Top);

        var best = Node(panel, "Best", Top, new Vector2(440, 110), new Vector2(0, -500));
        Fill(best, UiPalette.Pill, 55, hitTarget: false);
        Icon(best, "Trophy", SpriteShape.Trophy, UiPalette.Light, Left, 70, new Vector2(40, 2));
        Label(best, "Caption", "BEST", 50, UiPalette.Light.WithAlpha(0.85f), Left, new Vector2(140, 110), new Vector2(125, 0), TextAlignment.Left, pivot: Left);
        var bestScore = Label(best, "Score", "0", 64, UiPalette.Light, Right, new Vector2(190, 110), new Vector2(-40, 0), TextAlignment.Right, shadow: true, pivot: Right);
        Follow(bestScore, RecordText.Field.BestScore);

        // Between the title and the hero, whom the menu framing puts in the lower middle of the view.
        var play = RoundButton(panel, "Play", SpriteShape.Play, UiPalette.Accent, UiPalette.Light, Middle, 360, new Vector2(0, 110));
        // The triangle's weight sits left of its box; nudged so it reads as centred in the disc.
        play.SceneObject.Find("Icon")!.GetComponent<RectTransform>()!.Place(Middle, new Vector2(200, 200), new Vector2(12, 0));

        DailyGemsWidget.Build(panel, Bottom, new Vector2(0, 400));
        var daily = BuildDailyEntry(panel);

        const float row = 120, side = 150, gap = 220;
        var settings = RoundButton(panel, "Settings", SpriteShape.Gear, UiPalette.Light, UiPalette.Accent, Bottom, side, new Vector2(-1.5f * gap, row));
        var shop = RoundButton(panel, "Shop", SpriteShape.Cart, UiPalette.Light, UiPalette.Accent, Bottom, side, new Vector2(-0.5f * gap, row));
        var leaderboard = RoundButton(panel, "Leaderboard", SpriteShape.Trophy, UiPalette.Light, UiPalette.Accent, Bottom, side, new Vector2(0.5f * gap, row));
        var achievements = RoundButton(panel, "Achievements", SpriteShape.Star, UiPalette.Light, UiPalette.Accent, Bottom, side, new Vector2(1.5f * gap, row));

        // A badge on the shop button that breathes while a hero is within reach.
        var badge = Node(shop.SceneObject, "CanBuy", TopRight, new Vector2(64, 64), new Vector2(14, 14), pivot: TopRight);
        Fill(badge, UiPalette.Gem, 32, hitTarget: false);
        Label(badge, "Mark", "!", 46, UiPalette.Light, Middle, new Vector2(64, 64), new Vector2(0, 2));
        var pulse = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
        UiTween<TweenerScale>(badge, TweenerTags.PLAY_ON_ENABLE, 0.9f, pulse, Vector3.One, new Vector3(1.25f, 1.25f, 1)).Set("_loop", true);

        // No back button: the menu's back key asks to exit the game.
        var menu = panel.AddComponent<PanelMainMenu>();
        daily.Set("_menu", menu);
        return menu
            .Set("_mainButton", play)
            .Set(nameof(PanelMainMenu.CanBuyCallToAction), badge)
            .Set("_startGameButton", play)
            .Set("_settingsButton", settings)
            .Set("_shopButton", shop)
            .Set("_leaderboardButton", leaderboard)
            .Set("_achievementButton", achievements);
    }

    /// <summary>
    /// The day's path in the menu's top left, beside the balance: its button, and the day's best, the streak and the
    /// time to the next day's path.
    /// </summary>
    private static DailyEntry BuildDailyEntry(SceneObject panel)
    {
        var root = Node(panel, "DailyPath", TopLeft, new Vector2(660, 120), new Vector2(40, -55), pivot: TopLeft);
        // Left edges, as everything here is placed from the left; drawn before the button, so its focus ring lies over it.
        var info = Node(root, "Info", Left, new Vector2(395, 120), new Vector2(265, 0));
        Fill(info, UiPalette.Pill, 40, hitTarget: false);
        Icon(info, "Best Icon", SpriteShape.Trophy, UiPalette.Light, Left, 44, new Vector2(24, 24));
        var best = Label(info, "Best", DailyEntry.NoScore, 42, UiPalette.Light, Left, new Vector2(140, 56), new Vector2(76, 24), TextAlignment.Left, shadow: true);
        Icon(info, "Streak Icon", SpriteShape.Star, UiPalette.Gold, Left, 44, new Vector2(236, 24));
        var streak = Label(info, "Streak", "0", 42, UiPalette.Light, Left, new Vector2(100, 56), new Vector2(288, 24), TextAlignment.Left, shadow: true);
        Label(info, "Next Caption", "NEXT", 34, UiPalette.Light.WithAlpha(0.8f), Left, new Vector2(100, 50), new Vector2(24, -28), TextAlignment.Left);
        var countdown = Label(info, "Countdown", "00:00:00", 40, UiPalette.Light, Left, new Vector2(240, 50), new Vector2(124, -28), TextAlignment.Left, shadow: true);

        var (button, face) = BoxedSlabButton(root, "Daily", UiPalette.Gold, Left, new Vector2(250, 120), Vector2.Zero);
        Icon(face, "Icon", SpriteShape.Calendar, UiPalette.Light, Left, 64, new Vector2(22, 2));
        Label(face, "Label", "DAILY", 50, UiPalette.Light, Left, new Vector2(150, 110), new Vector2(94, 2), TextAlignment.Left, shadow: true);

        return root.AddComponent<DailyEntry>()
            .Set("_button", button)
            .Set("_countdownText", countdown)
            .Set("_bestText", best)
            .Set("_streakText", streak);
    }

    /// <summary>
    /// A card with the run's score and the best score over the dimmed playfield, a ribbon on its top edge for a new
    /// best, the way into the next run, the way back and the reward offer.
    /// </summary>
    internal static PanelGameOver BuildGameOverPanel(SceneObject canvas)
    {
        var panel = Stretch(canvas, "PanelGameOver");
        PanelMotions(panel);
        Backdrop(panel, UiPalette.Backdrop.WithAlpha(0.35f));

        Fill(Node(panel, "Card Depth", Middle, new Vector2(820, 820), new Vector2(0, 264)), Darker(UiPalette.Card), 70, hitTarget: false);
        var card = Node(panel, "Card", Middle, new Vector2(820, 820), new Vector2(0, 280));
        Fill(card, UiPalette.Card, 70);
        Label(card, "Title", "GAME OVER", 92, UiPalette.Ink, Top, new Vector2(760, 140), new Vector2(0, -55), pivot: Top);
        Label(card, "Score Caption", "SCORE", 50, UiPalette.AccentDark, Middle, new Vector2(500, 80), new Vector2(0, 150));
        var score = Label(card, "Score", "0", 210, UiPalette.Accent, Middle, new Vector2(760, 240), new Vector2(0, 20));
        Fill(Node(card, "Rule", Middle, new Vector2(560, 6), new Vector2(0, -125)), Darker(UiPalette.Card, 0.9f), 3, hitTarget: false);
        var bestCaption = Label(card, "Best Caption", PanelGameOver.BestCaption, 50, UiPalette.AccentDark, Middle, new Vector2(500, 80), new Vector2(0, -190));
        var best = Label(card, "Best", "0", 110, UiPalette.Ink, Middle, new Vector2(760, 140), new Vector2(0, -290));

        // Pops onto the card's top edge just after the card has come in, then keeps breathing.
        var newBest = Node(panel, "NewBest", Middle, new Vector2(470, 110), new Vector2(0, 708));
        Fill(Node(newBest, "Depth", Middle, new Vector2(470, 110), new Vector2(0, -10)), Darker(UiPalette.Gold), 55, hitTarget: false);
        Fill(Node(newBest, "Face", Middle, new Vector2(470, 110)), UiPalette.Gold, 55, hitTarget: false);
        var newBestLabel = Outlined(Label(newBest, "Label", "NEW BEST", 70, UiPalette.Light, Middle, new Vector2(450, 110), new Vector2(0, 4)));
        Tween<TweenerScale>(newBest, TweenerTags.PLAY_ON_ENABLE, 0.45f, AnimationCurve.BackOut(0.35f), Vector3.Zero, Vector3.One, delay: 0.2f);
        var breathe = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
        Tween<TweenerScale>(newBestLabel.SceneObject, TweenerTags.PLAY_ON_ENABLE, 1.1f, breathe, Vector3.One, new Vector3(1.08f, 1.08f, 1), delay: 0.65f)
            .Set("_loop", true);

        // The next run first: the button a player who wants more reaches without a thought.
        var (playAgain, playAgainFace) = BoxedSlabButton(panel, "PlayAgain", UiPalette.Accent, Middle, new Vector2(620, 180), new Vector2(0, -330));
        Icon(playAgainFace, "Icon", SpriteShape.Play, UiPalette.Light, Left, 64, new Vector2(58, 0));
        Label(playAgainFace, "Label", "PLAY AGAIN", 68, UiPalette.Light, Middle, new Vector2(480, 160), new Vector2(46, 0), shadow: true);

        var (menu, menuFace) = BoxedSlabButton(panel, "Menu", UiPalette.Light, Middle, new Vector2(620, 140), new Vector2(0, -530));
        Label(menuFace, "Label", "MENU", 66, UiPalette.AccentDark, Middle, new Vector2(580, 130));

        var (reward, rewardFace) = BoxedSlabButton(panel, "Reward", UiPalette.Gem, Middle, new Vector2(620, 180), new Vector2(0, -740));
        Icon(rewardFace, "Video", SpriteShape.Video, UiPalette.Light, Left, 110, new Vector2(70, 2));
        var rewardGems = Label(rewardFace, "Amount", "+0", 90, UiPalette.Light, Middle, new Vector2(260, 160), new Vector2(40, 0), shadow: true);
        Icon(rewardFace, "Gem", SpriteShape.Gem, UiPalette.Light, Right, 90, new Vector2(-70, 0));

        // Kept hidden: see the panel.
        var (resume, resumeFace) = BoxedSlabButton(panel, "Continue", UiPalette.Gem, Middle, new Vector2(620, 180), new Vector2(0, -740));
        Label(resumeFace, "Label", "CONTINUE", 80, UiPalette.Light, Middle, new Vector2(580, 160), shadow: true);

        return panel.AddComponent<PanelGameOver>()
            .Set("_mainButton", playAgain)
            .Set("_backKeyButton", menu)
            .Set("_scoreText", score)
            .Set("_bestScoreText", best)
            .Set("_bestCaptionText", bestCaption)
            .Set("_continueButton", resume)
            .Set("_goToMainMenuButton", menu)
            .Set("_rewardButton", reward)
            .Set("_rewardGemText", rewardGems)
            .Set("_playAgainButton", playAgain)
            .Set("_newBest", newBest)
            .Set("_pressDelay", 0.5f);
    }

    private static void Follow(Tilvo.Engine.UI.Text text, RecordText.Field field) => text.SceneObject.AddComponent<RecordText>().Set("_field", field);

    internal static PanelGame BuildGamePanel(SceneObject canvas)
    {
        var panel = Stretch(canvas, "PanelGame");
        PanelMotions(panel);
        // Outlined like the titles: white digits alone vanish over the white tiles.
        var score = Outlined(Label(panel, "Score", "0", 200, UiPalette.Light, Top, new Vector2(900, 240), new Vector2(0, -150), pivot: Top));
        // Below the hero, whom the run's framing puts in the middle of the view; hidden until a new player runs.
        var hint = Node(panel, HintName, Bottom, new Vector2(860, 130), new Vector2(0, 330));
        Fill(hint, UiPalette.Pill, 65, hitTarget: false);
        Label(hint, "Label", "Tap, click or Space to turn", 56, UiPalette.Light, Middle, new Vector2(820, 130), new Vector2(0, 2), shadow: true);
        var nudge = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
        Tween<TweenerScale>(hint, TweenerTags.PLAY_ON_ENABLE, 1f, nudge, Vector3.One, new Vector3(1.05f, 1.05f, 1)).Set("_loop", true);
        hint.SetActive(false);
        // Last, so it lies over everything and every press on the screen reaches it.
        var tapArea = Stretch(panel, "TapArea");
        // Over the whole window: a press on the world beside the column is a tap too.
        tapArea.AddComponent<NonDrawingGraphic>().CoversScreen = true;
        var tap = tapArea.AddComponent<OskelButton>();
        // Over the tap area, so a press on it is never a tap; the back key presses it too.
        var pause = RoundButton(panel, "Pause", SpriteShape.Pause, UiPalette.Light.WithAlpha(0.9f), UiPalette.Ink, TopLeft, 120, new Vector2(50, -55), pivot: TopLeft);
        return panel.AddComponent<PanelGame>()
            .Set("_backKeyButton", pause)
            .Set("_tapScreenButton", tap)
            .Set("_currentScoreText", score)
            .Set("_gameOverDelay", 0.7f)
            .Set("_pauseButton", pause);
    }

    internal static PanelShop BuildShopPanel(SceneObject canvas)
    {
        var panel = Stretch(canvas, "PanelShop");
        PanelMotions(panel);
        var back = RoundButton(panel, "Back", SpriteShape.ArrowLeft, UiPalette.Light, UiPalette.Ink, TopLeft, 120, new Vector2(50, -55), pivot: TopLeft);
        Title(panel, "Title", "HEROES", 110, Top, new Vector2(800, 160), new Vector2(0, -210), pivot: Top);

        // Either side of the hero, whom the camera frames in the middle of the view.
        var left = RoundButton(panel, "Left", SpriteShape.ChevronLeft, UiPalette.Light.WithAlpha(0.9f), UiPalette.Accent, Left, 150, new Vector2(30, 60));
        var right = RoundButton(panel, "Right", SpriteShape.ChevronRight, UiPalette.Light.WithAlpha(0.9f), UiPalette.Accent, Right, 150, new Vector2(-30, 60));

        // Boxed, so the lip shakes with the face when a press cannot pay.
        var buyAt = new Vector2(0, 300);
        var (buy, face) = BoxedSlabButton(panel, "Buy", UiPalette.Light, Bottom, new Vector2(600, 180), buyAt);
        var wobble = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.15f, 1), new Keyframe(0.35f, -0.8f), new Keyframe(0.55f, 0.5f),
            new Keyframe(0.75f, -0.25f), new Keyframe(1, 0));
        var shake = Tween<TweenerPositionAnchored>(buy.SceneObject, TweenerTags.CUSTOM_1, 0.4f, wobble,
            new Vector3(buyAt, 0), new Vector3(buyAt + new Vector2(28, 0), 0));
        // Clear of the focus ring, which stands 24 units outside the button.
        var refusal = Node(panel, "NotEnoughGems", Bottom, new Vector2(560, 96), buyAt + new Vector2(0, 215));
        Fill(refusal, UiPalette.Warning, 48, hitTarget: false);
        Label(refusal, "Label", "Not enough gems", 50, UiPalette.Light, Middle, new Vector2(540, 96), new Vector2(0, 2), shadow: true);
        Tween<TweenerScale>(refusal, TweenerTags.PLAY_ON_ENABLE, 0.25f, AnimationCurve.BackOut(0.12f), new Vector3(0.6f, 0.6f, 1), Vector3.One);
        var owned = Label(face, "Label", PanelShop.InUseLabel, 80, UiPalette.AccentDark, Middle, new Vector2(560, 160));
        // The shop shows either the label or the price with its gem, each on its own object.
        var gemIcon = Icon(face, "Gem", SpriteShape.Gem, UiPalette.Gem, Middle, 96, new Vector2(-70, 0));
        var price = Label(face, "Price", "0", 84, UiPalette.Ink, Middle, new Vector2(300, 160), new Vector2(-10, 0), TextAlignment.Left, pivot: Left);

        return panel.AddComponent<PanelShop>()
            .Set("_mainButton", buy)
            .Set("_backKeyButton", back)
            .Set("_buyButtonBoughtText", owned)
            .Set("_buyButtonPriceText", price)
            .Set("_buyButtonGemImage", gemIcon)
            .Set("_leftButton", left)
            .Set("_rightButton", right)
            .Set("_buyButton", buy)
            .Set("_backButton", back)
            .Set("_notEnoughGems", refusal)
            .Set("_buyButtonShake", shake);
    }

    internal static PanelSettings BuildSettingsPanel(SceneObject canvas)
    {
        var panel = Stretch(canvas, "PanelSettings");
        PanelMotions(panel);
        Backdrop(panel, UiPalette.Backdrop);
        Fill(Node(panel, "Card Depth", Middle, new Vector2(820, 860), new Vector2(0, -16)), Darker(UiPalette.Card), 70, hitTarget: false);
        var card = Node(panel, "Card", Middle, new Vector2(820, 860));
        Fill(card, UiPalette.Card, 70);
        Label(card, "Title", "SETTINGS", 88, UiPalette.Ink, Top, new Vector2(700, 140), new Vector2(0, -60), pivot: Top);
        var back = RoundButton(card, "Back", SpriteShape.ArrowLeft, UiPalette.Accent, UiPalette.Light, TopLeft, 120, new Vector2(24, -24));

        var sound = RoundButton(card, "Sound", SpriteShape.SoundOn, UiPalette.Accent, UiPalette.Light, Middle, 240, new Vector2(-180, 50));
        var soundIcon = sound.SceneObject.Find("Icon")!.GetComponent<Image>()!;
        Label(card, "Sound Caption", "SOUND", 50, UiPalette.AccentDark, Middle, new Vector2(340, 80), new Vector2(-180, -130));
        var ghost = RoundButton(card, "Ghost", SpriteShape.GhostOn, UiPalette.Accent, UiPalette.Light, Middle, 240, new Vector2(180, 50));
        var ghostIcon = ghost.SceneObject.Find("Icon")!.GetComponent<Image>()!;
        Label(card, "Ghost Caption", "GHOSTS", 50, UiPalette.AccentDark, Middle, new Vector2(340, 80), new Vector2(180, -130));

        var link = Node(card, "Privacy", Bottom, new Vector2(560, 110), new Vector2(0, 70));
        var linkText = Label(link, "Label", "PRIVACY POLICY", 46, UiPalette.Accent, Middle, new Vector2(560, 80));
        Fill(Node(link, "Underline", Middle, new Vector2(420, 5), new Vector2(0, -30)), UiPalette.Accent, hitTarget: false);
        link.AddComponent<NonDrawingGraphic>();
        var terms = Pressable(link, linkText);

        return panel.AddComponent<PanelSettings>()
            .Set("_mainButton", sound)
            .Set("_backKeyButton", back)
            .Set("_soundButton", sound)
            .Set("_termsButton", terms)
            .Set("_backButton", back)
            .Set("_soundIcon", soundIcon)
            .Set("_soundOnSprite", new Sprite(SpriteShape.SoundOn))
            .Set("_soundOffSprite", new Sprite(SpriteShape.SoundOff))
            .Set("_privacyPolicyUrl", PrivacyPolicyAddress)
            .Set("_ghostButton", ghost)
            .Set("_ghostIcon", ghostIcon)
            .Set("_ghostOnSprite", new Sprite(SpriteShape.GhostOn))
            .Set("_ghostOffSprite", new Sprite(SpriteShape.GhostOff));
    }

    /// <summary>
    /// The paused card over the dimmed, still playfield: resume and the way back to the menu. Resuming swaps the card
    /// for a big countdown over the playfield, the dimming gone.
    /// </summary>
    internal static PanelPause BuildPausePanel(SceneObject canvas)
    {
        var panel = Stretch(canvas, "PanelPause");
        PanelMotions(panel);
        var backdrop = Backdrop(panel, UiPalette.Backdrop.WithAlpha(0.45f));

        var card = Node(panel, "Card", Middle, new Vector2(820, 760), new Vector2(0, 40));
        Fill(Node(card, "Depth", Middle, new Vector2(820, 760), new Vector2(0, -16)), Darker(UiPalette.Card), 70, hitTarget: false);
        Fill(Node(card, "Face", Middle, new Vector2(820, 760)), UiPalette.Card, 70, hitTarget: false);
        Label(card, "Title", "Paused", 96, UiPalette.Ink, Top, new Vector2(760, 150), new Vector2(0, -60), pivot: Top);
        var (resume, resumeFace) = BoxedSlabButton(card, "Resume", UiPalette.Accent, Middle, new Vector2(620, 180), new Vector2(0, 10));
        Label(resumeFace, "Label", "RESUME", 84, UiPalette.Light, Middle, new Vector2(580, 160), shadow: true);
        var (menu, menuFace) = BoxedSlabButton(card, "Menu", UiPalette.Light, Middle, new Vector2(620, 160), new Vector2(0, -220));
        Label(menuFace, "Label", "MENU", 72, UiPalette.AccentDark, Middle, new Vector2(580, 140));

        // A disc of its own, so the number reads over sky and white tiles alike.
        var countdown = Node(panel, "Countdown", Middle, new Vector2(360, 360), new Vector2(0, 120));
        var disc = countdown.AddComponent<Image>();
        disc.Sprite = new Sprite(SpriteShape.Circle);
        disc.Color = UiPalette.Ink.WithAlpha(0.7f);
        disc.HitTarget = false;
        var number = Label(countdown, "Number", "3", 240, UiPalette.Light, Middle, new Vector2(360, 300), new Vector2(0, 6), shadow: true);

        return panel.AddComponent<PanelPause>()
            .Set("_mainButton", resume)
            .Set("_backKeyButton", resume)
            .Set("_resumeButton", resume)
            .Set("_menuButton", menu)
            .Set("_backdrop", backdrop)
            .Set("_card", card)
            .Set("_countdown", countdown)
            .Set("_countdownText", number);
    }
}
