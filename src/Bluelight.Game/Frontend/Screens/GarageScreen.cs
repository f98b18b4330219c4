using System.Globalization;
using System.Numerics;
using Bluelight.Game.Content.Cars;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;
using static Bluelight.Game.Frontend.Screens.ScreenKit;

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
    private static readonly Vector2 Bottom = new(0.5f, 1);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Build(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        SceneObject[] cars = Showroom.Build(engine);
        SceneObject canvas = Canvas(engine, "Garage Canvas");
        SceneObject root = engine.CreateObject("VehicleSelection", canvas);
        var garage = new VehicleSelection { Cars = cars, CarPrice = Prices };

        // Top left: back to the menu and the title, with the hidden counter under the title's plate.
        RoundButton(root, "HomeButton", Icons.Home, TopLeft, new Vector2(36, 104), 72, garage.Back);
        Button secret = Button(root, "Secret", "", TopLeft, new Vector2(130, 114), new Vector2(220, 40), garage.Lot_Lo_Mela, new Rgba(0, 0, 0, 0));
        secret.Sprite = Sprite.Rect;
        Box(root, "TitlePlate", TopLeft, new Vector2(124, 104), new Vector2(250, 72), PanelColor, Pill);
        Text(root, "Title", "GARAGE", 44, TopLeft, new Vector2(124, 108), new Vector2(250, 64), bold: true);

        // Top right: the balance and the rewarded video.
        Box(root, "CoinPill", TopRight, new Vector2(-36, 104), new Vector2(250, 64), PanelColor, Pill);
        Icon(root, "CoinIcon", Icons.Coin, TopRight, new Vector2(-232, 114), 44, Gold);
        garage.Cash = Text(root, "Cash", "0", 36, TopRight, new Vector2(-56, 110), new Vector2(170, 52), Gold, bold: true, align: TextAlign.Right);
        Button(root, "WatchVideoButton", "+500 FREE", TopRight, new Vector2(-36, 184), new Vector2(250, 64), garage.WatchVideo, Green, Rgba.White, Icons.Video, 26f);

        // Either side of the car: previous and next.
        garage.BackBtn = RoundButton(root, "PreviousButton", Icons.ArrowLeft, new Vector2(0, 0.5f), new Vector2(60, -20), 96, garage.Previous_Car).SceneObject;
        garage.NextBtn = RoundButton(root, "NextButton", Icons.ArrowRight, new Vector2(1, 0.5f), new Vector2(-60, -20), 96, garage.Next_Car).SceneObject;

        // Over a locked car: the lock.
        SceneObject lockObject = engine.CreateObject("LockImg", root);
        Box(lockObject, "Disc", Centre, new Vector2(0, -40), new Vector2(130, 130), new Rgba(10, 14, 26, 190), new Sprite("disc") { CornerRadius = 65f });
        Icon(lockObject, "Lock", Icons.Lock, Centre, new Vector2(0, -44), 80, Rgba.White);
        garage.LockImg = lockObject;

        // Below the car: its name, its figures and the price tag.
        Box(root, "InfoPanel", Bottom, new Vector2(0, -118), new Vector2(600, 150), PanelColor);
        Label name = Text(root, "CarName", "", 44, Bottom, new Vector2(0, -180), new Vector2(520, 54), bold: true);
        Label figures = Text(root, "CarFigures", "", 22, Bottom, new Vector2(0, -142), new Vector2(560, 30), SoftText);
        SceneObject priceObject = engine.CreateObject("PriceImg", root);
        Box(priceObject, "Tag", Centre, new Vector2(0, 66), new Vector2(240, 56), new Rgba(10, 14, 26, 210), Pill);
        Icon(priceObject, "PriceCoin", Icons.Coin, Centre, new Vector2(-82, 66), 36, Gold);
        garage.PriceText = Text(priceObject, "Price", "", 34, Centre, new Vector2(16, 66), new Vector2(170, 46), Gold, bold: true);
        garage.PriceImg = priceObject;

        garage.BuyBtn = Button(root, "BuyButton", "BUY", Bottom, new Vector2(0, -30), new Vector2(300, 80), garage.Buy_Car, Accent, icon: Icons.Coin, fontSize: 38f).SceneObject;
        garage.PlayBtn = Button(root, "PlayButton", "PLAY", Bottom, new Vector2(0, -30), new Vector2(300, 80), garage.Play, Green, Rgba.White, Icons.Play, 40f).SceneObject;

        // The message panel, for a purchase and for too few coins.
        SceneObject message = engine.CreateObject("TextObject", root);
        Box(message, "Panel", new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(520, 74), new Rgba(8, 12, 24, 230), Pill);
        garage.ManualText = Text(message, "ManualText", "", 36, new Vector2(0.5f, 0), new Vector2(0, 196), new Vector2(500, 60), bold: true);
        garage.TextObject = message;

        garage.BuyBtn.Hide();
        garage.LockImg.Hide();
        garage.PriceImg.Hide();
        message.Hide();
        root.AddComponent(garage);
        root.AddComponent(new CarCard { Garage = garage, Name = name, Figures = figures, Bars = StatBars(root) });
    }

    // Speed, power and grip of the car on show, as bars in a panel at the bottom left.
    private static Image[] StatBars(SceneObject root)
    {
        var corner = new Vector2(0, 1);
        Box(root, "StatsPanel", corner, new Vector2(36, -36), new Vector2(290, 150), PanelColor);
        string[] names = ["SPEED", "POWER", "GRIP"];
        var bars = new Image[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            float y = -146 + 40 * i;
            Text(root, names[i] + "Label", names[i], 18, corner, new Vector2(54, y + 4), new Vector2(80, 24), SoftText, bold: true, align: TextAlign.Left);
            Box(root, names[i] + "Track", corner, new Vector2(140, y + 10), new Vector2(166, 14), new Rgba(255, 255, 255, 40), Pill);
            bars[i] = Box(root, names[i] + "Bar", corner, new Vector2(140, y + 10), new Vector2(166, 14), i == 0 ? Cyan : i == 1 ? Accent : Green, Pill);
            bars[i].Fill = FillMethod.Horizontal;
        }

        return bars;
    }

    private static Image Icon(SceneObject parent, string name, Sprite sprite, Vector2 anchor, Vector2 at, float size, Rgba color)
    {
        SceneObject o = parent.Engine.CreateObject(name, parent);
        var image = new Image { Sprite = sprite, Color = color, RaycastTarget = false };
        o.AddComponent(image);
        image.Place(anchor, at, new Vector2(size, size));
        return image;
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
