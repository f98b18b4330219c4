using System.Numerics;
using Bluelight.Game.Promo;
using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;
using static Bluelight.Game.Frontend.Screens.ScreenKit;

namespace Bluelight.Game.Frontend.Screens;

/// <summary>
/// The main menu over the city: the title, the coin balance, play, the two gifts, three promoted
/// games, a row of round buttons (sound, graphics, privacy, more games, rate, social), and the exit
/// and graphics dialogues.
/// </summary>
public static class MainMenuScreen
{
    private static readonly Vector2 TopLeft = new(0, 0);
    private static readonly Vector2 TopRight = new(1, 0);
    private static readonly Vector2 Right = new(1, 0.5f);
    private static readonly Vector2 BottomLeft = new(0, 1);
    private static readonly Vector2 BottomRight = new(1, 1);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The publisher's home page, opened by the link at the foot of the menu.</summary>
    public const string Website = "https://bluelight-games.example/";

    public static void Build(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        MenuBackdrop.Build(engine, 200f);
        SceneObject canvas = Canvas(engine, "Menu Canvas");
        SceneObject root = engine.CreateObject("MainMenu", canvas);
        var menu = new MainMenu { Sound_On = Icons.SoundOn, Sound_Off = Icons.SoundOff };
        SceneObject qualityObject = engine.CreateObject("QualityControl", canvas);
        var quality = new QualityControl();

        Title(root, menu);
        CoinPill(root);

        Button(root, "PlayButton", "PLAY", Right, new Vector2(-60, -20), new Vector2(380, 112), menu.Play, icon: Icons.Play, fontSize: 50f);
        Gift(root, "GiftButton", "GIFT +1,000", new Vector2(-254, 90), menu.FBReward100coins, StoredKeys.FbRewarded, Green);
        Gift(root, "BonusButton", "BONUS +1,000", new Vector2(-60, 90), menu.InstaReward100coins, StoredKeys.InstaRewarded, new Rgba(232, 88, 160));

        Promos(root, menu);
        // Every game we promote, in a dialog of its own opened from beside the tiles' heading.
        Button allGames = PromoPanels.OpenButton(root, PromoPanels.OurGames(canvas));
        allGames.Place(BottomLeft, new Vector2(330, -144), new Vector2(200, 42));
        allGames.Portrait = Placement.At(BottomLeft, new Vector2(330, -272), new Vector2(200, 42));

        // The round buttons along the bottom right.
        (string Name, Sprite Icon, Action Click)[] round =
        [
            ("SoundButton", Icons.SoundOn, menu.Sound),
            ("QualityButton", Icons.Gear, quality.Show_QPanel),
            ("PrivacyButton", Icons.Shield, menu.Privacy_Games),
            ("MoreGamesButton", Icons.Grid, menu.MoreGames),
            ("RateButton", Icons.Star, menu.Rate_Us),
            ("SocialButton", Icons.Social, menu.Facebook),
        ];
        for (int i = 0; i < round.Length; i++)
        {
            Button b = RoundButton(root, round[i].Name, round[i].Icon, BottomRight, new Vector2(-40 - (round.Length - 1 - i) * 92, -36), 76, round[i].Click);
            // A portrait window is too narrow for this row beside the promoted games: they stand above it.
            b.Portrait = Placement.At(BottomRight, new Vector2(-40 - (round.Length - 1 - i) * 92, -64), new Vector2(76, 76));
            if (i == 0)
            {
                menu.Sound_Btn = b.SceneObject.Find("Icon")!.GetComponent<Image>()!;
            }
        }

        Button(root, "WebsiteLink", "Our website", new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(200, 34), () => menu.OpenLink(Website), new Rgba(14, 22, 40, 150), SoftText, fontSize: 18f);

        menu.ExitDialogue = ExitDialogue(canvas, menu);
        quality.QualityPanel = QualityPanel(canvas, quality);
        root.AddComponent(menu);
        qualityObject.AddComponent(quality);
    }

    private static void Title(SceneObject root, MainMenu menu)
    {
        // The hidden counter sits under the light bar of the logo: nothing marks it.
        Button secret = Button(root, "Secret", "", TopLeft, new Vector2(58, 110), new Vector2(150, 28), menu.Lot_Lo_Mela, new Rgba(0, 0, 0, 0));
        secret.Sprite = Sprite.Rect;
        Box(root, "Bar Base", TopLeft, new Vector2(48, 104), new Vector2(170, 46), new Rgba(14, 22, 40, 255), Pill);
        Box(root, "Bar Red", TopLeft, new Vector2(60, 112), new Vector2(72, 26), new Rgba(255, 52, 52), Pill);
        Box(root, "Bar Blue", TopLeft, new Vector2(134, 112), new Vector2(72, 26), new Rgba(52, 120, 255), Pill);
        Text(root, "Title", "BLUELIGHT", 92, TopLeft, new Vector2(40, 146), new Vector2(600, 104), bold: true, align: TextAlign.Left);
        Text(root, "Subtitle", "POLICE CHASE", 32, TopLeft, new Vector2(46, 240), new Vector2(600, 40), Gold, bold: true, align: TextAlign.Left);
    }

    private static void CoinPill(SceneObject root)
    {
        Box(root, "CoinPill", TopRight, new Vector2(-40, 110), new Vector2(240, 60), PanelColor, Pill);
        SceneObject icon = root.Engine.CreateObject("CoinIcon", root);
        var coin = new Image { Sprite = Icons.Coin, Color = Gold, RaycastTarget = false };
        icon.AddComponent(coin);
        coin.Place(TopRight, new Vector2(-224, 118), new Vector2(44, 44));
        Label amount = Text(root, "Coins", "0", 34, TopRight, new Vector2(-56, 114), new Vector2(160, 52), Gold, bold: true, align: TextAlign.Right);
        root.AddComponent(new CoinLabel { Label = amount });
    }

    private static void Gift(SceneObject root, string name, string caption, Vector2 at, Action click, string key, Rgba color)
    {
        Button b = Button(root, name, caption, Right, at, new Vector2(186, 64), click, color, Rgba.White, Icons.Gift, 16f);
        Label text = b.SceneObject.Find("Text")!.GetComponent<Label>()!;
        b.SceneObject.AddComponent(new RewardBadge { Key = key, Button = b, Caption = text });
    }

    private static void Promos(SceneObject root, MainMenu menu)
    {
        // As wide as its text: the button to all our games stands beside it.
        Label promoTitle = Text(root, "PromoTitle", "MORE GAMES FROM US", 22, BottomLeft, new Vector2(44, -150), new Vector2(276, 30), SoftText, bold: true, align: TextAlign.Left);
        promoTitle.Portrait = Placement.At(BottomLeft, new Vector2(44, -278), new Vector2(276, 30));
        (int Number, Rgba Color, Action Open)[] promos =
        [
            (3, new Rgba(236, 120, 30), menu.PromoGameA),
            (5, new Rgba(210, 150, 40), menu.PromoGameB),
            (4, new Rgba(210, 50, 50), menu.PromoGameC),
        ];
        for (int i = 0; i < promos.Length; i++)
        {
            (int number, Rgba color, Action open) = promos[i];
            string game = PromoSettings.Game(number).Title;
            Button tile = Button(root, "Promo" + (char)('A' + i), game, BottomLeft, new Vector2(40 + i * 168, -36), new Vector2(156, 104), () =>
            {
                menu.AdClicked(game);
                open();
            }, color, Rgba.White, fontSize: 22f);
            tile.Portrait = Placement.At(BottomLeft, new Vector2(40 + i * 168, -164), new Vector2(156, 104));
            Label caption = tile.SceneObject.Find("Text")!.GetComponent<Label>()!;
            caption.AnchorMin = new Vector2(0, 0.55f);
            caption.Size = new Vector2(-12, -4);
            if (PromoSettings.FeedEntries.FirstOrDefault(e => e.Game == number) is { } entry
                && PromoFeed.ShippedPicture(entry.Picture, root.Engine.Log) is { } texture)
            {
                Picture(tile.SceneObject, texture, game);
                caption.SceneObject.Hide();
                continue;
            }

            SceneObject star = root.Engine.CreateObject("Star", tile.SceneObject);
            var img = new Image { Sprite = Icons.Star, Color = new Rgba(255, 255, 255, 220), RaycastTarget = false };
            star.AddComponent(img);
            img.Place(new Vector2(0.5f, 0.32f), Vector2.Zero, new Vector2(40, 40));
        }
    }

    // The game's own picture, as on the exit dialogue's tiles, with its name on a band across the foot:
    // a star and a name looked unfinished beside them.
    private static void Picture(SceneObject tile, TextureImage texture, string game)
    {
        SceneObject o = tile.Engine.CreateObject("Picture", tile);
        var picture = new RawImage { Texture = texture, RaycastTarget = false };
        o.AddComponent(picture);
        picture.Stretch(5f);
        SceneObject band = tile.Engine.CreateObject("Band", o);
        var bandImage = new Image { Sprite = Sprite.Rect, Color = new Rgba(10, 14, 26, 190), RaycastTarget = false };
        band.AddComponent(bandImage);
        bandImage.Placement = new Placement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 30));
        Label name = Text(band, "Name", game, 18, Centre, Vector2.Zero, new Vector2(146, 26), Rgba.White, bold: true);
        name.Outline = false;
    }

    private static SceneObject ExitDialogue(SceneObject canvas, MainMenu menu)
    {
        SceneObject dialog = canvas.Engine.CreateObject("ExitDialogue", canvas);
        // A dialog of the toolkit: it dims the menu, keeps the focus inside, and leaves the back key
        // to the menu, which toggles the dialogue with it.
        dialog.AddComponent(new Dialog { CloseOnBack = false });
        Box(dialog, "Panel", Centre, Vector2.Zero, new Vector2(760, 520), PanelColor, blocks: true);
        Text(dialog, "Title", "Leave the city?", 48, Centre, new Vector2(0, -200), new Vector2(700, 60), bold: true);
        Text(dialog, "Text", "Your coins and cars stay saved on this device.", 24, Centre, new Vector2(0, -146), new Vector2(700, 34), SoftText);
        Text(dialog, "TryText", "Before you go, try one of these:", 22, Centre, new Vector2(0, -98), new Vector2(700, 30), Gold, bold: true);
        PromoTiles.Row(canvas.Engine, dialog, Centre, new Vector2(0, 2), scale: 0.62f, gap: 16f);
        Button(dialog, "NoButton", "STAY", Centre, new Vector2(-150, 176), new Vector2(250, 76), () =>
        {
            menu.Exit_No();
            menu.ShowAdExit();
        }, Accent, icon: Icons.Play);
        Button(dialog, "YesButton", "QUIT", Centre, new Vector2(150, 176), new Vector2(250, 76), menu.Exit_Yes, Red, icon: Icons.Power);
        dialog.Hide();
        return dialog;
    }

    private static SceneObject QualityPanel(SceneObject canvas, QualityControl quality)
    {
        SceneObject panel = canvas.Engine.CreateObject("QualityPanel", canvas);
        panel.AddComponent(new Dialog { BackAction = quality.Hide_QPanel });
        Box(panel, "Panel", Centre, Vector2.Zero, new Vector2(780, 400), PanelColor, blocks: true);
        Text(panel, "Title", "Graphics quality", 46, Centre, new Vector2(0, -140), new Vector2(700, 56), bold: true);
        RoundButton(panel, "CloseButton", Icons.Close, Centre, new Vector2(340, -150), 56, quality.Hide_QPanel, Red);
        (string Name, string Caption, string Hint, Action Set)[] levels =
        [
            ("LowButton", "LOW", "Fastest", quality.Quality_Low),
            ("MediumButton", "MEDIUM", "Balanced", quality.Quality_Medium),
            ("HighButton", "HIGH", "Smooth edges, far view", quality.Quality_High),
        ];
        var buttons = new Button[levels.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            float x = (i - 1) * 240;
            buttons[i] = Button(panel, levels[i].Name, levels[i].Caption, Centre, new Vector2(x, 0), new Vector2(220, 110), levels[i].Set, Neutral, Rgba.White, fontSize: 36f);
            Text(panel, levels[i].Name + "Hint", levels[i].Hint, 20, Centre, new Vector2(x, 84), new Vector2(230, 30), SoftText);
        }

        Text(panel, "Note", "Applies at once", 20, Centre, new Vector2(0, 150), new Vector2(600, 30), new Rgba(150, 164, 190));
        panel.AddComponent(new QualityMarker { Buttons = buttons });
        panel.Hide();
        return panel;
    }
}
