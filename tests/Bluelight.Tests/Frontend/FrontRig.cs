using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Input;
using Bluelight.Host.Storage;
using Bluelight.Host.Ui;
using Bluelight.Tests.Scenario;

namespace Bluelight.Tests.Frontend;

/// <summary>
/// The whole game on the scenario harness, on a store the test keeps (so a second start sees the
/// first one's progress), with the few shortcuts the front-end tests read best with.
/// </summary>
internal sealed class FrontRig
{
    public const float Frame = GameScenario.Frame;

    public FrontRig(IKeyValueStore? store = null, string? scene = null)
    {
        Store = store ?? new MemoryKeyValueStore();
        Game = GameScenario.Start(new ScenarioOptions { Store = Store, Scene = scene });
        Frames(1);
    }

    public GameScenario Game { get; }

    public Engine Engine => Game.Engine;

    public IKeyValueStore Store { get; }

    public string Scene => Game.SceneName!;

    public int Cash
    {
        get => Store.GetInt(StoredKeys.Cash);
        set => Store.SetInt(StoredKeys.Cash, value);
    }

    public bool Logged(string fragment) => Game.Logged(fragment);

    public void Frames(int n) => Game.Frames(n);

    public void Seconds(float s) => Frames((int)MathF.Round(s / Frame));

    public void Until(Func<bool> condition, string what, float maxSeconds = 20f) => Game.Until(what, condition, (int)(maxSeconds / Frame));

    public void UntilScene(string name, float maxSeconds = 20f) => Game.UntilScene(name, (int)(maxSeconds / Frame));

    public Button ButtonNamed(string name) => Game.Button(name);

    public bool IsShown(string name) => Engine.FindObject(name) is { Shown: true };

    /// <summary>Clicks the button through the input path once it is in sight (nothing covering it).</summary>
    public void Click(string name) => Game.Click(name);

    public void Tap(Key key) => Game.Press(key);

    public T Running<T>() where T : class => Engine.FindRunning<T>() ?? throw new InvalidOperationException($"no running {typeof(T).Name} in {Scene}");
}
