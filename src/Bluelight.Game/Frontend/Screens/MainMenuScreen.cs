/*
 * Builds the main menu's widgets and connects them to two components, MainMenu for the buttons and
 * QualityControl for the graphics panel. Build creates both components first, because the helper
 * methods bind button clicks to their methods, then places each helper's group twice: once for a
 * wide window and once for portrait. The two dialogues hang from the canvas beside the menu's root
 * and start hidden. The components are attached at the end, when the references they use have been
 * filled in.
 */
using System.Numerics;
using Bluelight.Game.Promo;
using Bluelight.Game.State;
using Bluelight.Game.Widgets;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;
using static Bluelight.Game.Widgets.GameWidgets;
using UiScreens = Bluelight.Host.Ui.Screens;

namespace Bluelight.Game.Frontend.Screens;

/// <summary>
/// The main menu over the city: the title, the coin balance, play, the two gifts, three promoted
/// games, a row of round buttons (sound, graphics, privacy, more games, rate, social), and the exit
/// and graphics dialogues. Each corner holds one group; a portrait window stacks the groups down
/// the middle instead.
/// </summary>
public static class MainMenuScreen
{
    /// <summary>The publisher's home page, opened by the link at the foot of the menu.</summary>
    public const string Website = "https://bluelight-games.example/";

    /// <summary>
    /// Anchors are fractions of the parent: x runs from 0 at the left to 1 at the right, and y from
    /// 0 at the top to 1 at the bottom. Offsets follow the same directions, so a group at the
    /// bottom needs a negative y to move up into view.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0, 0);
    private static readonly Vector2 Top = new(0.5f, 0);
    private static readonly Vector2 TopRight = new(1, 0);
    private static readonly Vector2 Right = new(1, 0.5f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 BottomLeft = new(0, 1);
    private static readonly Vector2 Bottom = new(0.5f, 1);
    private static readonly Vector2 BottomRight = new(1, 1);

    public static void Build(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        MenuBackdrop.Build(engine, 200f);
        SceneObject canvas = GameWidgets.Canvas(engine, "Menu Canvas", bannerStrip: true);
        SceneObject root = engine.CreateObject("MainMenu", canvas);
        root.AddComponent<Box>().Stretch();
        // MainMenu.Sound swaps between these two sprites, while the button itself is found later,
        // in RoundButtons.
        var menu = new MainMenu { Sound_On = Icons.SoundOn, Sound_Off = Icons.SoundOff };
        SceneObject qualityObject = engine.CreateObject("QualityControl", canvas);
        var quality = new QualityControl();

        Title(root, menu).At(TopLeft, new Vector2(40, 16), Vector2.Zero).InPortrait(Placement.At(TopLeft, new Vector2(36, 20), Vector2.Zero));
        // In portrait the coin pill drops to 250 below the top edge, which leaves the title the
        // space above it.
        CoinCounter(root, "CoinPill").Pill.At(TopRight, new Vector2(-40, 16), Vector2.Zero).InPortrait(Placement.At(TopRight, new Vector2(-36, 250), Vector2.Zero));
        RoundButtons(root, menu, quality).At(TopRight, new Vector2(-40, 100), Vector2.Zero).InPortrait(Placement.At(Bottom, new Vector2(0, -84), Vector2.Zero));
        PlayAndGifts(root, menu).At(Right, new Vector2(-60, 20), Vector2.Zero).InPortrait(Placement.At(Centre, new Vector2(0, -40), Vector2.Zero));
        // In portrait three groups stack up from the bottom edge. The website link starts at 18
        // and is 46 high, so it ends at 64; the round buttons run from 84 to 160; the promos begin
        // at 180. A change to one height or offset has to be carried through to the groups above
        // it.
        Promos(root, menu).At(BottomLeft, new Vector2(40, -24), Vector2.Zero).InPortrait(Placement.At(Bottom, new Vector2(0, -180), Vector2.Zero));
        Button(root, "WebsiteLink", "Our website", () => menu.OpenLink(Website), new Vector2(220, 46), Link, SoftText, fontSize: SmallestText)
            .At(BottomRight, new Vector2(-40, -24), new Vector2(220, 46)).InPortrait(Placement.At(Bottom, new Vector2(0, -18), new Vector2(220, 46)));

        // Must be set before the back key is handled, because MainMenu.Exit_Dialogue uses it
        // without a null check.
        menu.ExitDialogue = ExitDialogue(canvas, menu);
        quality.QualityPanel = QualityPanel(canvas, quality);
        root.AddComponent(menu);
        qualityObject.AddComponent(quality);
    }

    private static Widget Title(SceneObject root, MainMenu menu)
    {
        Stack title = Group(root, "TitleBlock", StackDirection.Vertical, spacing: 0f, align: StackAlign.Start);
        // The hidden counter is the logo's light bar: nothing marks it.
        Button secret = HiddenButton(title.SceneObject, "Secret", new Vector2(170, 46), menu.Lot_Lo_Mela);
        Plate(secret.SceneObject, "Bar Base", Vector2.Zero, new Rgba(14, 22, 40, 255), Pill).Stretch();
        Stack lamps = Group(secret.SceneObject, "Lamps", StackDirection.Horizontal, spacing: 2f);
        // The lamps fill the whole plate instead of shrinking to their content, so that Justify
        // has spare width in which to centre them.
        lamps.FitWidth = lamps.FitHeight = false;
        lamps.Widget.Stretch();
        lamps.Justify = StackAlign.Center;
        Plate(lamps.SceneObject, "Bar Red", new Vector2(72, 26), new Rgba(255, 52, 52), Pill);
        Plate(lamps.SceneObject, "Bar Blue", new Vector2(72, 26), new Rgba(52, 120, 255), Pill);
        Line(title.SceneObject, "Title", "BLUELIGHT", 92, bold: true, align: TextAlign.Left);
        Line(title.SceneObject, "Subtitle", "POLICE CHASE", 32, Gold, bold: true, align: TextAlign.Left);
        return title.Widget;
    }

    private static Widget RoundButtons(SceneObject root, MainMenu menu, QualityControl quality)
    {
        Stack row = Group(root, "RoundButtons", StackDirection.Horizontal, spacing: 14f);
        (string Name, Sprite Icon, Action Click)[] round =
        [
            ("SoundButton", Icons.SoundOn, menu.Sound),
            ("QualityButton", Icons.Gear, quality.Show_QPanel),
            ("PrivacyButton", Icons.Shield, menu.Privacy_Games),
            ("MoreGamesButton", Icons.Grid, menu.MoreGames),
            ("RateButton", Icons.Star, menu.Rate_Us),
            ("SocialButton", Icons.Social, menu.Facebook),
        ];
        foreach ((string name, Sprite icon, Action click) in round)
        {
            Button b = RoundButton(row.SceneObject, name, icon, 76, click);
            // Only the sound button changes its picture later, so its icon image is kept for
            // MainMenu.Sound. The name here must match the one in the table above, or Sound_Btn
            // stays unset and the first press of the button fails.
            if (name == "SoundButton")
            {
                menu.Sound_Btn = b.SceneObject.Find("Icon")!.GetComponent<Image>()!;
            }
        }

        return row.Widget;
    }

    private static Widget PlayAndGifts(SceneObject root, MainMenu menu)
    {
        Stack column = Group(root, "PlayGroup", StackDirection.Vertical, spacing: 14f);
        Button(column.SceneObject, "PlayButton", "PLAY", menu.Play, new Vector2(380, 112), icon: Icons.Play, fontSize: 50f);
        Stack gifts = Group(column.SceneObject, "Gifts", StackDirection.Horizontal, spacing: 10f);
        Gift(gifts.SceneObject, "GiftButton", "GIFT +1,000", menu.FBReward100coins, StoredKeys.FbRewarded, Green);
        Gift(gifts.SceneObject, "BonusButton", "BONUS +1,000", menu.InstaReward100coins, StoredKeys.InstaRewarded, Pink);
        return column.Widget;
    }

    /// <summary>
    /// The key must be the one that the click handler pays under: RewardBadge reads it every frame,
    /// and once it holds 1 it disables the button and changes the caption. That is how a gift taken
    /// on an earlier run shows as claimed.
    /// </summary>
    private static void Gift(SceneObject parent, string name, string caption, Action click, string key, Rgba color)
    {
        Button b = Button(parent, name, caption, click, new Vector2(270, 70), color, Rgba.White, Icons.Gift, SmallestText);
        // Relies on the button helper naming its label object "Text"; the badge needs that label
        // to replace the caption.
        Label text = b.SceneObject.Find("Text")!.GetComponent<Label>()!;
        b.SceneObject.AddComponent(new RewardBadge { Key = key, Button = b, Caption = text });
    }

    private static Widget Promos(SceneObject root, MainMenu menu)
    {
        Stack column = Group(root, "Promos", StackDirection.Vertical, spacing: 10f, align: StackAlign.Start);
        // Every game we promote, in a dialog of its own opened from beside the tiles' heading.
        Stack heading = Group(column.SceneObject, "Heading", StackDirection.Horizontal, spacing: 16f);
        Line(heading.SceneObject, "PromoTitle", "MORE GAMES FROM US", SmallestText, SoftText, bold: true, align: TextAlign.Left);
        // The dialog is given the root's parent, the canvas, so it is not laid out inside this
        // column.
        PromoPanels.OpenButton(heading.SceneObject, PromoPanels.OurGames(root.Parent!), height: 2 * SmallestText).Sized(290, 2 * SmallestText);
        Stack tiles = Group(column.SceneObject, "Tiles", StackDirection.Horizontal, spacing: 12f);
        (int Number, Rgba Color, Action Open)[] promos =
        [
            (3, new Rgba(236, 120, 30), menu.PromoGameA),
            (5, new Rgba(210, 150, 40), menu.PromoGameB),
            (4, new Rgba(210, 50, 50), menu.PromoGameC),
        ];
        for (int i = 0; i < promos.Length; i++)
        {
            (int number, Rgba color, Action open) = promos[i];
            // The number looks up the title here and the picture below, while the click action
            // carries its own number inside MainMenu. The two must agree: the entry with 3 goes
            // with PromoGameA, which opens page 3.
            string game = PromoSettings.Game(number).Title;
            // A game with no feed entry gets a null picture, and its tile is still built from the
            // title and colour.
            TextureImage? picture = PromoSettings.FeedEntries.FirstOrDefault(e => e.Game == number) is { } entry
                ? PromoFeed.ShippedPicture(entry.Picture, root.Engine.Log)
                : null;
            // Names run PromoA, PromoB, PromoC by position, not by game number. The click handler
            // captures variables declared inside the loop, so each tile keeps its own game and
            // action.
            PromotionTile(tiles.SceneObject, "Promo" + (char)('A' + i), game, () =>
            {
                menu.AdClicked(game);
                open();
            }, new Vector2(204, 134), color, picture);
        }

        return column.Widget;
    }

    private static SceneObject ExitDialogue(SceneObject canvas, MainMenu menu)
    {
        // The menu toggles the dialogue with the back key, so the dialog leaves the key to it.
        DialogBuilder dialog = UiScreens.Dialog(canvas, "Leave the city?", "ExitDialogue")
            .Text("Your coins and cars stay saved on this device.")
            .Content(body =>
            {
                Text(body, "TryText", "Before you go, try one of these:", SmallestText, Gold, bold: true);
                // The dialog's width further down is worked out from this grid: four tiles, three
                // gaps of 16 (48 in all) and the padding on both sides. Changing the columns or
                // the spacing here means changing that sum too.
                Grid tiles = UiScreens.Grid(body, columns: 4, PromoTiles.TileSize, spacing: 16f, name: "Tiles");
                tiles.PortraitColumns = 2;
                tiles.FitHeight = true;
                for (int i = 0; i < PromoSettings.FeedEntries.Count; i++)
                {
                    // One tile is made per feed entry, so the grid grows in rows as the feed does,
                    // which is why its height is fitted.
                    PromoTiles.Tile(canvas.Engine, tiles.SceneObject, i, Vector2.Zero, Vector2.Zero);
                }
            })
            .Button("STAY", () =>
            {
                // Closing comes first: it hides the dialogue and clears the menu's open flag, so
                // the back key works again whatever the ad call does.
                menu.Exit_No();
                menu.ShowAdExit();
            }, primary: true, name: "NoButton", icon: IconKind.Play)
            .Button("QUIT", menu.Exit_Yes, name: "YesButton", style: ButtonStyle.Danger)
            .Width((4 * PromoTiles.TileSize.X) + (3 * 16f) + (2 * Theme.Default.Padding))
            .KeepBackKey()
            .Hidden();
        // The dialogue is returned hidden to agree with MainMenu's flag, which starts as false. If
        // it were built visible, the first back press would only show it again.
        return dialog.Root;
    }

    private static SceneObject QualityPanel(SceneObject canvas, QualityControl quality)
    {
        (string Name, string Caption, string Hint, Action Set)[] levels =
        [
            ("LowButton", "LOW", "Fastest", quality.Quality_Low),
            ("MediumButton", "MEDIUM", "Balanced", quality.Quality_Medium),
            ("HighButton", "HIGH", "Smooth edges, far view", quality.Quality_High),
        ];
        // Filled inside the content callback and shared with the QualityMarker below, which reads
        // the same array.
        var buttons = new Button[levels.Length];
        // Declared ahead of the dialog so that the ALL SETTINGS handler can capture it. It is
        // still null at that point and is assigned after the panel is built; the handler reads it
        // only when pressed.
        SettingsScreen? settings = null;
        DialogBuilder dialog = UiScreens.Dialog(canvas, "Graphics quality", "QualityPanel")
            .Content(body =>
            {
                Stack row = Group(body, "Levels", StackDirection.Horizontal, spacing: 20f, align: StackAlign.Start);
                row.PortraitDirection = StackDirection.Vertical;
                for (int i = 0; i < levels.Length; i++)
                {
                    Stack level = Group(row.SceneObject, levels[i].Name + "Level", StackDirection.Vertical, spacing: 8f);
                    buttons[i] = Button(level.SceneObject, levels[i].Name, levels[i].Caption, levels[i].Set, new Vector2(220, 100), Neutral, Rgba.White, fontSize: 36f);
                    Text(level.SceneObject, levels[i].Name + "Hint", levels[i].Hint, SmallestText, SoftText, width: 240);
                }

                Text(body, "Note", "Applies at once", SmallestText, FaintText);
            })
            .Button("ALL SETTINGS", () => settings?.Open(), name: "SettingsButton", icon: IconKind.Settings)
            .Button("CLOSE", quality.Hide_QPanel, name: "CloseButton", icon: IconKind.Cross)
            .Width(800)
            .OnBack(quality.Hide_QPanel)
            .Hidden();
        dialog.Body.Align = StackAlign.Center;
        // The marker matches buttons to levels by position, starting from its default first level
        // of 1. At quality level 2 it lights index 1, the MEDIUM button, so the table above must
        // stay in the order low, medium, high.
        dialog.Root.AddComponent(new QualityMarker { Buttons = buttons });
        // Built after the panel, so it opens on top of it.
        settings = SettingsScreen.Build(canvas);
        return dialog.Root;
    }
}
