using System.Globalization;
using System.Numerics;
using Bluelight.Game.Content.Cars;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;
using Bluelight.Game.Widgets;
using static Bluelight.Game.Widgets.GameWidgets;

namespace Bluelight.Game.Frontend.Screens;

/// <summary>
/// The garage: the showroom with the car on its stand, the car's name and figures, the lock and price
/// tag of a locked car, buy and play, next and previous, the coin balance, the rewarded video and the
/// message panel.
/// </summary>
public static class GarageScreen
{
    /// <summary>Prices by car index; car 0 is free.</summary>
    public static readonly int[] Prices = [0, 2500, 6000, 9000, 14000, 20000, 30000];

    private static readonly Vector2 TopLeft = new(0, 0);
    private static readonly Vector2 TopRight = new(1, 0);
    private static readonly Vector2 Top = new(0.5f, 0);
    private static readonly Vector2 Bottom = new(0.5f, 1);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Build(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        SceneObject[] cars = Showroom.Build(engine);
        SceneObject canvas = GameWidgets.Canvas(engine, "Garage Canvas", bannerStrip: true);
        SceneObject root = engine.CreateObject("VehicleSelection", canvas);
        root.AddComponent<Box>().Stretch();
        var garage = new VehicleSelection { Cars = cars, CarPrice = Prices };

        // Top left: back to the menu and the title, the hidden counter on the title's plate.
        Stack corner = Group(root, "TopLeft", StackDirection.Horizontal, spacing: 14f);
        corner.Widget.At(TopLeft, new Vector2(36, 16), Vector2.Zero);
        RoundButton(corner.SceneObject, "HomeButton", Icons.Home, 72, garage.Back);
        Button secret = HiddenButton(corner.SceneObject, "Secret", new Vector2(250, 72), garage.Lot_Lo_Mela);
        Plate(secret.SceneObject, "TitlePlate", Vector2.Zero, PanelColor, Pill).Stretch();
        var title = new Label { Text = "GARAGE", FontSize = 44, Bold = true, Color = Rgba.White };
        engine.CreateObject("Title", secret.SceneObject).AddComponent(title);
        title.Stretch(4f);

        // Top right: the balance and the rewarded video.
        Stack wallet = Group(root, "TopRight", StackDirection.Vertical, spacing: 12f, align: StackAlign.End);
        wallet.Widget.At(TopRight, new Vector2(-36, 16), Vector2.Zero);
        garage.Cash = CoinCounter(wallet.SceneObject, "CoinPill", 36f, "Cash", live: false).Amount;
        Button(wallet.SceneObject, "WatchVideoButton", "+500 FREE", garage.WatchVideo, new Vector2(250, 64), Green, Rgba.White, Icons.Video, 26f);

        // Either side of the car: previous and next.
        garage.BackBtn = RoundButton(root, "PreviousButton", Icons.ArrowLeft, 96, garage.Previous_Car).At(new Vector2(0, 0.5f), new Vector2(40, -20), new Vector2(96, 96)).SceneObject;
        garage.NextBtn = RoundButton(root, "NextButton", Icons.ArrowRight, 96, garage.Next_Car).At(new Vector2(1, 0.5f), new Vector2(-40, -20), new Vector2(96, 96)).SceneObject;

        // Over a locked car: the lock and the price tag.
        Stack locked = Group(root, "Locked", StackDirection.Vertical, spacing: 10f);
        locked.Widget.At(Top, new Vector2(0, 120), Vector2.Zero).InPortrait(Placement.At(Centre, new Vector2(0, -140), Vector2.Zero));
        Image disc = Plate(locked.SceneObject, "LockImg", new Vector2(120, 120), new Rgba(10, 14, 26, 190), new Sprite("disc") { CornerRadius = 60f });
        IconImage(disc.SceneObject, "Lock", Icons.Lock, 74, Rgba.White).At(Centre, new Vector2(0, -3), new Vector2(74, 74));
        garage.LockImg = disc.SceneObject;
        Stack price = PlateGroup(locked.SceneObject, "PriceImg", StackDirection.Horizontal, new Rgba(10, 14, 26, 210), Pill, spacing: 10f, padding: new Insets(20, 5, 24, 5));
        IconImage(price.SceneObject, "PriceCoin", Icons.Coin, 36, Gold);
        garage.PriceText = Line(price.SceneObject, "Price", "", 34, Gold, bold: true);
        garage.PriceImg = price.SceneObject;

        // Below the car: the message panel, then the car's bars beside its name and figures over buy or play
        // (in a portrait window all one under the other).
        Stack foot = Group(root, "Foot", StackDirection.Vertical, spacing: 14f);
        foot.Widget.At(Bottom, new Vector2(0, -24), Vector2.Zero);
        SceneObject message = PlateGroup(foot.SceneObject, "TextObject", StackDirection.Horizontal, new Rgba(8, 12, 24, 230), Pill, padding: new Insets(28, 6, 28, 6)).SceneObject;
        garage.ManualText = Line(message, "ManualText", "", 36, bold: true);
        garage.TextObject = message;
        Stack info = Group(foot.SceneObject, "CarInfo", StackDirection.Horizontal, spacing: 24f);
        info.PortraitDirection = StackDirection.Vertical;
        Image[] bars = StatBars(info.SceneObject);
        Stack card = Group(info.SceneObject, "Card", StackDirection.Vertical, spacing: 14f);
        Stack panel = PlateGroup(card.SceneObject, "InfoPanel", StackDirection.Vertical, PanelColor, spacing: 4f, padding: new Insets(30, 14, 30, 16));
        Label name = Line(panel.SceneObject, "CarName", "", 44, bold: true);
        Label figures = Line(panel.SceneObject, "CarFigures", "", SmallestText, SoftText);
        garage.BuyBtn = Button(card.SceneObject, "BuyButton", "BUY", garage.Buy_Car, new Vector2(300, 80), Accent, icon: Icons.Coin, fontSize: 38f).SceneObject;
        garage.PlayBtn = Button(card.SceneObject, "PlayButton", "PLAY", garage.Play, new Vector2(300, 80), Green, Rgba.White, Icons.Play, 40f).SceneObject;

        garage.BuyBtn.Hide();
        garage.LockImg.Hide();
        garage.PriceImg.Hide();
        message.Hide();
        root.AddComponent(garage);
        root.AddComponent(new CarCard { Garage = garage, Name = name, Figures = figures, Bars = bars });
    }

    // Speed, power and grip of the car on show, as bars on a panel.
    private static Image[] StatBars(SceneObject parent)
    {
        Stack panel = PlateGroup(parent, "StatsPanel", StackDirection.Vertical, PanelColor, spacing: 12f, padding: new Insets(20, 16, 20, 16), align: StackAlign.Start);
        string[] names = ["SPEED", "POWER", "GRIP"];
        Rgba[] colours = [Cyan, Accent, Green];
        var bars = new Image[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            Stack row = Group(panel.SceneObject, names[i], StackDirection.Horizontal, spacing: 12f);
            var label = new Label { Text = names[i], FontSize = SmallestText, Bold = true, Color = SoftText, Align = TextAlign.Left, Wrap = false, Size = new Vector2(100, 30) };
            row.Engine.CreateObject(names[i] + "Label", row.SceneObject).AddComponent(label);
            Image track = Plate(row.SceneObject, names[i] + "Track", new Vector2(166, 14), new Rgba(255, 255, 255, 40), Pill);
            bars[i] = Plate(track.SceneObject, names[i] + "Bar", Vector2.Zero, colours[i], Pill);
            bars[i].Stretch();
            bars[i].Fill = FillMethod.Horizontal;
        }

        return bars;
    }
}

/// <summary>Shows the name, figures and bars of the car on the garage's stand.</summary>
public sealed class CarCard : Component
{
    public VehicleSelection Garage = null!;
    public Label Name = null!;
    public Label Figures = null!;

    /// <summary>Speed, power and grip bars, filled against the best car of the garage.</summary>
    public Image[] Bars = [];
    private int shown = -1;

    protected override void OnFrame()
    {
        if (Garage.ShownCar == shown || Garage.ShownCar >= CarCatalog.Players.Count)
        {
            return;
        }

        shown = Garage.ShownCar;
        CarDesign d = CarCatalog.Players[shown];
        Name.Text = d.Name.ToUpperInvariant();
        float[] of = [d.Tuning.TopSpeedKmh / Best(t => t.TopSpeedKmh), d.Tuning.PowerKw / Best(t => t.PowerKw), d.Tuning.Grip / Best(t => t.Grip)];
        for (int i = 0; i < Bars.Length && i < of.Length; i++)
        {
            Bars[i].FillAmount = of[i];
        }

        Figures.Text = string.Create(CultureInfo.InvariantCulture, $"{d.Tuning.PowerKw:0} kW   ·   {d.Tuning.TopSpeedKmh:0} km/h   ·   {d.Tuning.Drive switch { Host.Vehicle.DriveLayout.AllWheels => "4×4", Host.Vehicle.DriveLayout.FrontWheels => "front drive", _ => "rear drive" }}");
    }

    private static float Best(Func<Host.Vehicle.CarTuning, float> figure) => CarCatalog.Players.Max(c => figure(c.Tuning));
}
