using System.Numerics;
using Bluelight.Game.Content.City;
using Bluelight.Host.Core;
using Bluelight.Host.Minimap;
using Bluelight.Host.Physics;
using Bluelight.Host.Traffic;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Pursuit;

/// <summary>
/// Police Escape's way out: once the police have seen the player, every moment no police car can
/// see the car fills the cooldown meter, and a sighting empties it again. Full, the player got away.
/// While the player is out of sight the police drive to where they saw the car last and then cruise
/// round that place.
/// </summary>
public sealed class EscapeCooldown : Component
{
    public GamePlay? Game;
    public PoliceStars? Stars;
    public Image? Bar;
    public PoliceRadio? Radio;

    /// <summary>The helicopter's light on the car keeps the meter from filling.</summary>
    public AirUnit? Air;

    /// <summary>Metres a police car sees down a clear street.</summary>
    public float SightRange = 140f;

    /// <summary>Seconds out of sight that lose the police at one star.</summary>
    public float BaseSeconds = 10f;

    /// <summary>Seconds more for each star past the first.</summary>
    public float SecondsPerStar = 4f;

    /// <summary>Seconds a full meter takes to empty under a police car's eyes.</summary>
    public float EmptySeconds = 1f;

    /// <summary>How far from the last sighting the search spreads, metres.</summary>
    public float SearchRadius = 70f;

    /// <summary>Seconds between the radio's reports on a suspect in sight.</summary>
    public float ReportEvery = 12f;

    // A police car this close to the search point has looked there; the point moves on.
    private const float Looked = 15f;

    private GameRandom? random;
    private SceneObject? searchPoint;
    private bool escaped;
    private float sinceReport;

    /// <summary>0 to 1.</summary>
    public float Level { get; private set; }

    /// <summary>A police car saw the player this frame.</summary>
    public bool Seen { get; private set; }

    /// <summary>The police have seen the player at least once: there is a pursuit to get away from.</summary>
    public bool Pursued { get; private set; }

    /// <summary>Where the police saw the player last.</summary>
    public Vector3 LastSeen { get; private set; }

    /// <summary>Where the police are searching now, while the player is out of their sight.</summary>
    public SceneObject? SearchPoint => searchPoint is { Shown: true } ? searchPoint : null;

    public bool Escaped => escaped;

    /// <summary>The helicopter's searchlight is on the car: out of the cars' sight or not, the player is not getting away.</summary>
    public bool HeldByLight => Air?.Helicopter is { IsDestroyed: false, LightOnCar: true };

    /// <summary>Seconds out of sight that fill the meter at the present wanted level.</summary>
    public float SecondsToLose => BaseSeconds + SecondsPerStar * (Stars?.starNum ?? 0);

    protected override void OnStart()
    {
        random = new GameRandom(unchecked(Engine.Random.Seed * 31 + 17));
        searchPoint = Engine.CreateObject("Last Seen", SceneObject);
        searchPoint.Hide();
        Game?.map?.Track(searchPoint, MarkerKind.Other);
    }

    protected override void OnFrame()
    {
        if (escaped || Game is not { OutcomeDecided: false, PlayerCanDrive: true } game || game.PoliceCar is not { IsDestroyed: false } car)
        {
            return;
        }

        Vector3 p = car.Transform.Position;
        bool seen = AnyPoliceSees(p);
        float dt = Time.DeltaTime;
        if (seen)
        {
            if (!Seen)
            {
                CallOffSearch(car);
                Report(car);
            }
            else if ((sinceReport += dt) >= ReportEvery)
            {
                Report(car);
            }

            Pursued = true;
            LastSeen = p;
            Level = MathF.Max(0f, Level - dt / EmptySeconds);
        }
        else if (Pursued)
        {
            if (Seen)
            {
                BeginSearch();
                Radio?.Say($"Lost visual near {StreetNames.City.At(p)}, searching the area");
            }

            Search();
            if (!HeldByLight)
            {
                Level = MathF.Min(1f, Level + dt / SecondsToLose);
            }
        }

        Seen = seen;
        if (Bar is not null)
        {
            Bar.FillAmount = Level;
        }

        if (Level >= 1f)
        {
            escaped = true;
            Radio?.Say("We lost him");
            CallOffSearch(car);
            game.Escaped(Stars?.starNum ?? 0);
        }
    }

    private bool AnyPoliceSees(Vector3 p)
    {
        foreach (PoliceUnit police in Engine.FindAllRunning<PoliceUnit>())
        {
            if (Sightline.City.Sees(police.Transform.Position, p, SightRange))
            {
                return true;
            }
        }

        return false;
    }

    private void Report(SceneObject car)
    {
        sinceReport = 0f;
        Vector3 velocity = car.GetComponent<RigidBody>()?.Velocity ?? Vector3.Zero;
        Radio?.Say($"Suspect {StreetNames.City.Heading(car.Transform.Position, velocity)}");
    }

    private void BeginSearch()
    {
        if (searchPoint is null)
        {
            return;
        }

        searchPoint.Transform.Position = LastSeen;
        searchPoint.Show();
    }

    // Every police car, those called in since too, drives to the search point; the first to reach
    // it sends the search on to another street round the last sighting.
    private void Search()
    {
        if (searchPoint is null || random is null)
        {
            return;
        }

        foreach (PoliceUnit police in Engine.FindAllRunning<PoliceUnit>())
        {
            if (police.GetComponent<AiDriver>() is { } driver)
            {
                driver.Target = searchPoint;
                if (Vector3.Distance(police.Transform.Position, searchPoint.Transform.Position) < Looked)
                {
                    MoveSearch();
                }
            }
        }
    }

    private void MoveSearch()
    {
        float angle = random!.Range(0f, MathF.Tau);
        float reach = random.Range(SearchRadius / 2f, SearchRadius);
        Vector3 guess = LastSeen + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * reach;
        searchPoint!.Transform.Position = CityModel.Default.Layout.Graph.Nearest(guess)?.Position ?? guess;
    }

    private void CallOffSearch(SceneObject car)
    {
        foreach (PoliceUnit police in Engine.FindAllRunning<PoliceUnit>())
        {
            if (police.GetComponent<AiDriver>() is { } driver && driver.Target == searchPoint)
            {
                driver.Target = car;
            }
        }

        searchPoint?.Hide();
    }

    public override string ToString() => $"{base.ToString()} ({Level:0.00}, seen {Seen})";
}
