using System.Text.Json.Serialization;
using Bluelight.Host.Input;

namespace Bluelight.Host.Storage;

/// <summary>How the window is shown.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<WindowMode>))]
public enum WindowMode
{
    /// <summary>A window with a frame, sized by the player.</summary>
    Windowed,
    /// <summary>The monitor taken over at its own resolution.</summary>
    Fullscreen,
    /// <summary>A frameless window the size of the monitor.</summary>
    Borderless,
}

/// <summary>What a driving key does; the player can move each onto another key.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<DriveAction>))]
public enum DriveAction
{
    /// <summary>Throttle.</summary>
    Accelerate,
    /// <summary>Brake, and reverse when held at a standstill.</summary>
    Brake,
    /// <summary>Steer left.</summary>
    SteerLeft,
    /// <summary>Steer right.</summary>
    SteerRight,
    /// <summary>The handbrake.</summary>
    Handbrake,
}

/// <summary>
/// The player's choices that are not progress: volumes, graphics, controls, privacy and the window.
/// They live in a file of their own (<see cref="SettingsFile"/>), so the progress store keeps only
/// progress. Values read from a file are brought into range by <see cref="Normalize"/>.
/// </summary>
public sealed class PlayerSettings
{
    /// <summary>Frame caps offered; 0 is none.</summary>
    public static readonly IReadOnlyList<int> FrameCaps = [30, 60, 120, 0];

    /// <summary>The player's master volume, 0 to 1 (the mixer's player gain).</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>The music bus, 0 to 1.</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>The effects bus, 0 to 1.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>The graphics quality level the player picked (0 to 5), or null to use the one measured on the first start.</summary>
    public int? Quality { get; set; }

    /// <summary>Waits for the screen's refresh.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>Frames per second at most; 0 for no cap.</summary>
    public int FrameCap { get; set; }

    /// <summary>Windowed, fullscreen or borderless.</summary>
    public WindowMode WindowMode { get; set; } = WindowMode.Windowed;

    /// <summary>The windowed size and place last seen; null until the window has been opened once.</summary>
    public WindowPlace? Window { get; set; }

    /// <summary>Steering sensitivity, 0.5 to 1.5; 1 is the car's own.</summary>
    public float SteeringSensitivity { get; set; } = 1f;

    /// <summary>Gamepad rumble on impacts.</summary>
    public bool Vibration { get; set; } = true;

    /// <summary>Analytics events are written; off, none is.</summary>
    public bool Analytics { get; set; } = true;

    /// <summary>The driving keys; the arrow keys drive as well, whatever these are.</summary>
    public KeyBindings Keys { get; set; } = new();

    /// <summary>Saves the settings where they were loaded from; set by whoever loaded them.</summary>
    [JsonIgnore]
    public Action<PlayerSettings>? Persist { get; set; }

    /// <summary>Writes the settings (through <see cref="Persist"/>; nothing when unset).</summary>
    public void Save() => Persist?.Invoke(this);

    /// <summary>Brings every value into its range: a hand-edited file never gives a silly volume or a missing key.</summary>
    public void Normalize()
    {
        MasterVolume = Volume(MasterVolume);
        MusicVolume = Volume(MusicVolume);
        EffectsVolume = Volume(EffectsVolume);
        Quality = Quality is { } q ? Math.Clamp(q, 0, 5) : null;
        FrameCap = FrameCaps.Contains(FrameCap) ? FrameCap : 0;
        WindowMode = Enum.IsDefined(WindowMode) ? WindowMode : WindowMode.Windowed;
        SteeringSensitivity = float.IsFinite(SteeringSensitivity) ? Math.Clamp(SteeringSensitivity, 0.5f, 1.5f) : 1f;
        Keys ??= new KeyBindings();
        Keys.Normalize();
        if (Window is { } w && (w.Width < 320 || w.Height < 180))
        {
            Window = null;
        }
    }

    private static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}

/// <summary>A window's place on the desktop and its size, in screen pixels.</summary>
public sealed record WindowPlace(int X, int Y, int Width, int Height);

/// <summary>Which key does each <see cref="DriveAction"/>. One key does one action at most.</summary>
public sealed class KeyBindings
{
    /// <summary>The keys a fresh game uses.</summary>
    public static IReadOnlyDictionary<DriveAction, Key> Defaults { get; } = new Dictionary<DriveAction, Key>
    {
        [DriveAction.Accelerate] = Key.W,
        [DriveAction.Brake] = Key.S,
        [DriveAction.SteerLeft] = Key.A,
        [DriveAction.SteerRight] = Key.D,
        [DriveAction.Handbrake] = Key.Space,
    };

    /// <summary>
    /// Keys that keep their meaning everywhere (back, press, focus, the arrows that always drive,
    /// fullscreen, the ad panel) and so can never be bound.
    /// </summary>
    public static IReadOnlySet<Key> Reserved { get; } = new HashSet<Key>
    {
        Key.None, Key.Escape, Key.Enter, Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right, Key.F3, Key.F11,
    };

    /// <summary>The key of each action, as stored.</summary>
    [JsonPropertyName("bindings")]
    public Dictionary<DriveAction, Key> Map { get; set; } = new(Defaults);

    /// <summary>The key that does <paramref name="action"/>.</summary>
    public Key this[DriveAction action] => Map.TryGetValue(action, out Key k) ? k : Defaults[action];

    /// <summary>
    /// Moves <paramref name="action"/> onto <paramref name="key"/>. A key another action uses is
    /// swapped: that action takes this one's old key. A reserved key is refused. Returns null when done,
    /// or the reason for the player when refused.
    /// </summary>
    public string? Rebind(DriveAction action, Key key)
    {
        if (Reserved.Contains(key))
        {
            return $"{key} is kept for menus and cannot drive";
        }

        Key old = this[action];
        foreach ((DriveAction other, Key k) in Map.ToArray())
        {
            if (other != action && k == key)
            {
                Map[other] = old;
            }
        }

        Map[action] = key;
        return null;
    }

    /// <summary>Every action back on its default key.</summary>
    public void Reset() => Map = new Dictionary<DriveAction, Key>(Defaults);

    /// <summary>A map from a file with a reserved, missing or doubled key falls back to the defaults whole.</summary>
    internal void Normalize()
    {
        Map ??= [];
        bool sound = Enum.GetValues<DriveAction>().All(Map.ContainsKey)
            && Map.Values.All(k => Enum.IsDefined(k) && !Reserved.Contains(k))
            && Map.Values.Distinct().Count() == Map.Count
            && Map.Keys.All(Enum.IsDefined);
        if (!sound)
        {
            Reset();
        }
    }
}
