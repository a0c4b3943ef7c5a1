using System.Numerics;
using BallSiege.Common;
using BallSiege.Config;
using BallSiege.Elements;
using BallSiege.Engine.Core;
using BallSiege.Engine.UI;
using BallSiege.Game;
using static BallSiege.Scenes.UiFactory;

namespace BallSiege.Scenes;

/// <summary>Lays out the canvas of the game scene: level label, money counter with its coins, frame-rate label,
/// the start screen with its two upgrade cards and start prompt, the end-of-level panel and the fail panel.</summary>
/// <remarks>The controls are named for scripts and tests: "start", "upgrade-count", "upgrade-income", "next",
/// "retry".</remarks>
public static class StartScreenBuilder
{
    /// <summary>Name of the start control.</summary>
    public const string StartControl = "start";

    /// <summary>Name of the "Count" upgrade control.</summary>
    public const string CountControl = "upgrade-count";

    /// <summary>Name of the "Income" upgrade control.</summary>
    public const string IncomeControl = "upgrade-income";

    /// <summary>Name of the next-level control.</summary>
    public const string NextControl = "next";

    /// <summary>Name of the fail panel's "Try again" control.</summary>
    public const string RetryControl = "retry";

    /// <summary>Builds the canvas, with the scene's money balance; the controls call the game manager.</summary>
    public static GameUi Build(Scene scene, GameConfig config, SceneParts parts)
    {
        var main = parts.Main;
        var p = config.Palette;
        var root = scene.CreateObject("Canvas");
        var canvas = root.Add<Canvas>();
        root.Add<RectTransform>();
        var top = new Vector2(0.5f, 1f);
        var topRight = new Vector2(1f, 1f);

        // Top: level label, frame rate, the store's notice.
        var level = Text(Rect(scene, "LevelLabel", root.Transform, top, new Vector2(0, -150), new Vector2(760, 130), top),
            "Level 1", 96, Color.White);
        BuildFps(scene, root.Transform, config);
        BuildNotice(scene, p, root.Transform);

        // The start screen under the top bar.
        var startScreen = Stretch(scene, "StartScreen", root.Transform).GameObject;
        var start = Rect(scene, StartControl, startScreen.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(1000, 640));
        Button(start, () =>
        {
            main.StartGame();
            startScreen.SetActive(false);
        }).IsDefault = true;
        var pill = Rect(scene, "StartPrompt", start.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(780, 190));
        Image(pill, p.Action, 1, Color.White, 8);
        Text(Stretch(scene, "Label", pill.Transform), "TAP TO START", 104, Color.White);
        pill.GameObject.Add<StartPromptPulse>();

        var upgrades = Rect(scene, "Upgrades", startScreen.Transform, new Vector2(0.5f, 0f), new Vector2(0, 90),
            new Vector2(1000, 360), new Vector2(0.5f, 0f));
        var values = upgrades.GameObject.Add<CanvasValues>();
        values.upgrades = upgrades.GameObject;
        values.limits = config.Upgrades;
        values.pillColor = p.Price;
        (values.countCard, values.countPill) = BuildCard(scene, p, upgrades.Transform, CountControl, "Count", -250,
            values.countInitialText, () => main.InitialUpgrade("Count"));
        (values.incomeCard, values.incomePill) = BuildCard(scene, p, upgrades.Transform, IncomeControl, "Income", 250,
            values.incomeInitialText, () => main.InitialUpgrade("Income"));

        // Money counter (drawn over the start screen so flying coins pass over the cards).
        var money = BuildMoney(scene, root.Transform, config, parts.Money);
        values.money = money;

        // End-of-level panel, on top of everything, popping in from nothing once the collapse has played; it sits at
        // the foot of the picture, so the building above stays in sight.
        var panel = BuildEndPanel(scene, p, root.Transform, main, money, config.EndPanel);
        PopIn(panel.GameObject, config.EndPanel);
        panel.GameObject.SetActive(false);

        var fail = BuildFailPanel(scene, config, root.Transform, main);

        return new GameUi
        {
            Canvas = canvas,
            LevelLabel = level,
            CanvasValues = values,
            NextUI = panel.GameObject,
            FailUI = fail,
        };
    }

    private const float ShareBarWidth = 600f;

    // The panel stands at the foot of the picture, under the platform: the ending camera shows every building (up
    // to seven blocks high) above about 60 % of the picture's height, so the collapse stays in sight.
    private static RectTransform BuildEndPanel(Scene scene, Palette p, Transform root, Main main, MoneySystem money, EndPanelConfig config)
    {
        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);
        var centre = new Vector2(0.5f, 0.5f);
        var panel = Rect(scene, "NextUI", root, bottom, new Vector2(0, 24), new Vector2(960, 630), bottom);
        panel.GameObject.Add<Panel>();
        var card = Image(panel, Color.White, 0.18f, p.Ink.WithAlpha(0.25f), 8);
        card.Shadow = p.Ink.WithAlpha(0.3f);
        card.ShadowOffset = 18f;
        var title = Text(Rect(scene, "Title", panel.Transform, top, new Vector2(0, -28), new Vector2(900, 96), top),
            "Level 1 complete", 72, p.Ink, outline: false);

        // The stars on the left, the money earned (a coin and the counting amount) on the right.
        var row = Rect(scene, "Result", panel.Transform, top, new Vector2(0, -130), new Vector2(900, 130), top);
        var stars = new List<UiImage>();
        for (int i = 0; i < 3; i++)
        {
            float size = i == 1 ? 124 : 104;
            var star = Image(Rect(scene, "Star", row.Transform, centre, new Vector2(-230 + (i - 1) * 120, i == 1 ? 8 : 0),
                new Vector2(size, size)), p.Ink.WithAlpha(0.12f));
            star.Star = true;
            stars.Add(star);
        }
        Coin(Rect(scene, "Coin", row.Transform, centre, new Vector2(80, 0), new Vector2(100, 100)), p);
        var earned = Text(Rect(scene, "Amount", row.Transform, centre, new Vector2(280, 0), new Vector2(280, 130)),
            "+0", 104, p.Action, outline: false, align: TextAlign.Left);

        // What this level knocked down, then the share of the building now down, with a bar.
        var parts = Text(Rect(scene, "Parts", panel.Transform, top, new Vector2(0, -272), new Vector2(900, 60), top),
            "0 parts knocked down", 46, p.Ink, outline: false);
        var share = Text(Rect(scene, "Share", panel.Transform, top, new Vector2(0, -334), new Vector2(900, 54), top),
            "0% of the building down", 40, p.Ink.WithAlpha(0.7f), outline: false);
        var bar = Rect(scene, "ShareBar", panel.Transform, top, new Vector2(0, -396), new Vector2(ShareBarWidth, 30), top);
        Image(bar, p.Ink.WithAlpha(0.12f), 1);
        var left = new Vector2(0f, 0.5f);
        var fill = Rect(scene, "Fill", bar.Transform, left, Vector2.Zero, new Vector2(30, 30), left);
        Image(fill, p.Price, 1);

        var next = Rect(scene, NextControl, panel.Transform, bottom, new Vector2(0, 34), new Vector2(660, 150), bottom);
        Image(next, p.Action, 1, Color.White, 8).Shadow = p.Ink.WithAlpha(0.25f);
        Text(Stretch(scene, "Label", next.Transform), "Next Level", 90, Color.White);
        Button(next, main.LevelEnd).IsDefault = true;

        var content = panel.GameObject.Add<EndPanel>();
        content.main = main;
        content.money = money;
        content.title = title;
        content.earned = earned;
        content.parts = parts;
        content.share = share;
        content.shareFill = fill;
        content.shareWidth = ShareBarWidth;
        content.stars = stars;
        content.starOn = p.Coin;
        content.starOff = p.Ink.WithAlpha(0.12f);
        content.twoStarShare = config.TwoStarShare;
        content.threeStarShare = config.ThreeStarShare;
        return panel;
    }

    // The pop-in of the end and fail panels' cards, as game.json's "endPanel" sets it.
    private static BounceTween PopIn(GameObject card, EndPanelConfig config)
    {
        var bounce = card.Add<BounceTween>();
        bounce.duration = config.Duration;
        bounce.vibrato = config.Vibrato;
        bounce.startSize = config.StartSize;
        bounce.test = config.Ease;
        return bounce;
    }

    // The fail panel: the end panel's card with a red band, the number the wall needed and one large control. The
    // picture behind dims; the card sits below the middle, so the wall that stopped the crowd stays in sight.
    private static FailPanel BuildFailPanel(Scene scene, GameConfig config, Transform root, Main main)
    {
        var p = config.Palette;
        var top = new Vector2(0.5f, 1f);
        var centre = new Vector2(0.5f, 0.5f);
        var holder = Stretch(scene, "FailUI", root);
        holder.GameObject.Add<Panel>(); // the whole dimmed picture is the panel's: no press there steers
        var dim = Image(Stretch(scene, "Dim", holder.Transform), p.Ink.WithAlpha(0f));
        var panel = Rect(scene, "Card", holder.Transform, centre, new Vector2(0, -400), new Vector2(900, 640));
        var card = Image(panel, Color.White, 0.18f, p.Danger, 8);
        card.Shadow = p.Ink.WithAlpha(0.3f);
        card.ShadowOffset = 18f;
        var band = Rect(scene, "Band", panel.Transform, top, new Vector2(0, -36), new Vector2(360, 16), top);
        Image(band, p.Danger, 1);
        Text(Rect(scene, "Title", panel.Transform, top, new Vector2(0, -80), new Vector2(840, 120), top),
            "Not enough balls", 84, p.Ink, outline: false);
        var need = Text(Rect(scene, "Need", panel.Transform, top, new Vector2(0, -210), new Vector2(840, 110), top),
            "Need 2 balls", 76, p.Danger, outline: false);

        var retry = Rect(scene, RetryControl, panel.Transform, new Vector2(0.5f, 0f), new Vector2(0, 55), new Vector2(720, 200),
            new Vector2(0.5f, 0f));
        Image(retry, p.Action, 1, Color.White, 8).Shadow = p.Ink.WithAlpha(0.25f);
        Text(Stretch(scene, "Label", retry.Transform), "Try again", 104, Color.White);
        Button(retry, main.Retry).IsDefault = true;

        var bounce = PopIn(panel.GameObject, config.EndPanel);

        var content = holder.GameObject.Add<FailPanel>();
        content.need = need;
        content.dim = dim;
        content.card = bounce;
        holder.GameObject.SetActive(false);
        return content;
    }

    private static FpsShow BuildFps(Scene scene, Transform root, GameConfig config)
    {
        var corner = new Vector2(0f, 1f);
        var label = Text(Rect(scene, "FpsLabel", root, corner, new Vector2(24, -24), new Vector2(300, 48), corner),
            "", 34, Color.White.WithAlpha(0.85f), align: TextAlign.Left);
        var show = label.GameObject.Add<FpsShow>();
        show.fpsText = label;
        show.format = config.FrameRate.Format;
        return show;
    }

    // The store's notice (for example a progress file that had to be set aside), shown only when there is one.
    private static void BuildNotice(Scene scene, Palette p, Transform root)
    {
        var top = new Vector2(0.5f, 1f);
        var messages = new List<string>(scene.Services.Messages);
        if (scene.Settings.RecoveryMessage is { } recovery && !messages.Contains(recovery)) messages.Add(recovery);
        var notice = Rect(scene, "Notice", root, top, new Vector2(0, -300), new Vector2(1020, 150), top);
        Image(notice, p.Ink.WithAlpha(0.75f), 0.4f);
        var text = Text(Stretch(scene, "Text", notice.Transform, 20), string.Join("\n", messages), 34, p.Notice);
        if (messages.Count == 0) notice.GameObject.SetActive(false);
        var unreadable = root.GameObject.Add<StoredValueNotice>();
        unreadable.notice = notice.GameObject;
        unreadable.text = text;
    }

    private static (UiImage Card, UiImage Pill) BuildCard(Scene scene, Palette p, Transform parent, string name, string title, float x, List<UiText> labels,
        Action onClick)
    {
        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);
        var card = Rect(scene, name, parent, new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(460, 340));
        var image = Image(card, Color.White, 0.25f, p.Ink.WithAlpha(0.25f), 6);
        Button(card, onClick);
        Text(Rect(scene, "Title", card.Transform, top, new Vector2(0, -24), new Vector2(420, 80), top), title, 66, p.Ink, outline: false);
        labels.Add(Text(Rect(scene, "Level", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 14), new Vector2(420, 64)),
            "Level 1", 50, p.Ink.WithAlpha(0.75f), outline: false));
        var tag = Rect(scene, "PriceTag", card.Transform, bottom, new Vector2(0, 26), new Vector2(300, 96), bottom);
        var pill = Image(tag, p.Price, 1);
        labels.Add(Text(Stretch(scene, "Price", tag.Transform), "$0", 58, Color.White));
        return (image, pill);
    }

    // The counter sits at the top right of the picture. The coins, their start point, their scatter slots and the
    // counter are all anchored at the centre of one layer the size of the reference picture, so the positions the
    // coins fly between are in one space and a coin placed over a world point (an offset from the canvas centre)
    // lands where the point is seen.
    private static MoneySystem BuildMoney(Scene scene, Transform root, GameConfig config, MoneySystem money)
    {
        var p = config.Palette;
        var centre = new Vector2(0.5f, 0.5f);
        var layer = Rect(scene, "MoneyLayer", root, centre, Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        var corner = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight) * 0.5f;
        var counter = Rect(scene, "MoneyCounter", layer.Transform, centre, corner + new Vector2(-200, -95), new Vector2(340, 110));
        var pill = Stretch(scene, "Pill", counter.Transform);
        Image(pill, p.Ink.WithAlpha(0.6f), 1);
        var text = Text(Rect(scene, "MoneyText", pill.Transform, new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(230, 100)),
            "0", 64, Color.White);
        Coin(Rect(scene, "CoinIcon", pill.Transform, new Vector2(0f, 0.5f), new Vector2(58, 0), new Vector2(84, 84)), p);

        var start = Rect(scene, "CoinStart", layer.Transform, centre, Vector2.Zero, new Vector2(10, 10));
        var offsets = new RectTransform[MoneySystem.CoinsPerBurst];
        for (int i = 0; i < offsets.Length; i++)
        {
            // A sunflower spiral around the start point: even scatter, no two coins on one spot.
            float angle = i * 2.39996f;
            float radius = 70f + 230f * MathF.Sqrt((i + 0.5f) / offsets.Length);
            var spot = start.AnchoredPosition + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
            offsets[i] = Rect(scene, $"CoinSlot {i}", layer.Transform, centre, spot, new Vector2(10, 10));
        }
        var holder = Stretch(scene, "Coins", layer.Transform);
        var template = Rect(scene, "CoinTemplate", layer.Transform, centre, Vector2.Zero, new Vector2(72, 72));
        Coin(template, p);
        template.GameObject.SetActive(false);

        layer.GameObject.Add(money);
        money.moneyUI = text;
        money.maxItems = config.Money.MaxItems;
        money.coinTemplate = template.GameObject;
        money.target = counter;
        money.minRandomDuration = config.Money.MinRandomDuration;
        money.maxRandomDuration = config.Money.MaxRandomDuration;
        money.startPoint = start;
        money.offsets = offsets;
        money.instanceHolder = holder.Transform;
        money.canvas = root.GameObject.Get<RectTransform>();
        money.delay = config.Money.Delay;
        return money;
    }
}
