/*
 * Checks how the player's settings are loaded from and saved to a JSON file, and how key bindings
 * change. Each settings test has a temporary folder of its own, because xunit creates a new
 * instance for every test and disposes it afterwards. A restart is played by calling
 * SettingsFile.Load again on the same folder. The key binding tests work in memory and touch no
 * file.
 */
using Bluelight.Host.Input;
using Bluelight.Host.Logging;
using Bluelight.Host.Storage;
using Serilog.Core;

namespace Bluelight.Tests.Storage;

public sealed class SettingsFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("bluelight-settings-").FullName;

    /// <summary>
    /// Recursive, because tests leave settings and moved files in the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string FilePath => Path.Combine(dir, SettingsFile.FileName);

    [Fact]
    public void Every_choice_survives_a_restart()
    {
        // The values set here differ from the defaults the next test lists, such as volume 1, no
        // quality and VSync on, so a choice that was not saved would show.
        PlayerSettings s = SettingsFile.Load(dir, Logger.None);
        s.MasterVolume = 0.3f;
        s.MusicVolume = 0.2f;
        s.EffectsVolume = 0.7f;
        s.Quality = 5;
        s.VSync = false;
        s.FrameCap = 120;
        s.WindowMode = WindowMode.Borderless;
        s.Window = new WindowPlace(40, 60, 1500, 900);
        s.SteeringSensitivity = 1.25f;
        s.Vibration = false;
        s.Analytics = false;
        s.Keys.Rebind(DriveAction.Handbrake, Key.LeftShift);
        s.Save();

        PlayerSettings back = SettingsFile.Load(dir, Logger.None);
        Assert.Equal(
            (0.3f, 0.2f, 0.7f, (int?)5, false, 120, WindowMode.Borderless, new WindowPlace(40, 60, 1500, 900), 1.25f, false, false, Key.LeftShift),
            (back.MasterVolume, back.MusicVolume, back.EffectsVolume, back.Quality, back.VSync, back.FrameCap, back.WindowMode, back.Window, back.SteeringSensitivity, back.Vibration, back.Analytics, back.Keys[DriveAction.Handbrake]));
        // No temporary file may be left beside the settings once a save has finished.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void No_file_gives_the_defaults_and_writes_nothing_until_a_change()
    {
        PlayerSettings s = SettingsFile.Load(dir, Logger.None);
        // Quality is null rather than a number as long as no choice has been stored.
        Assert.Equal((1f, (int?)null, true, 0, WindowMode.Windowed, true, Key.W), (s.MasterVolume, s.Quality, s.VSync, s.FrameCap, s.WindowMode, s.Analytics, s.Keys[DriveAction.Accelerate]));
        // Loading alone must not create the file.
        Assert.False(File.Exists(FilePath));
    }

    /// <summary>
    /// The cases are text that is no JSON, JSON that holds only null, an object cut short, a value
    /// of the wrong type and an unknown name for an enum.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("null")]
    [InlineData("{\"masterVolume\": 0.5, \"vSync\": ")]
    [InlineData("{\"masterVolume\": \"loud\"}")]
    [InlineData("{\"windowMode\": \"Sideways\"}")]
    public void A_damaged_file_is_moved_aside_whole_and_the_defaults_are_used(string text)
    {
        File.WriteAllText(FilePath, text);
        Serilog.ILogger log = GameLog.InMemory(out MemorySink sink);
        PlayerSettings s = SettingsFile.Load(dir, log);

        // One case has a readable volume of 0.5 before the break, and still 1 is expected: nothing
        // is salvaged from a damaged file.
        Assert.Equal(1f, s.MasterVolume);
        Assert.False(File.Exists(FilePath));
        string moved = Assert.Single(Directory.GetFiles(dir, SettingsFile.FileName + ".corrupt-*"));
        Assert.Equal(text, File.ReadAllText(moved));
        Assert.True(sink.Contains("was damaged"));

        // The fresh settings save where the damaged ones were.
        s.MusicVolume = 0.5f;
        s.Save();
        Assert.Equal(0.5f, SettingsFile.Load(dir, Logger.None).MusicVolume);
    }

    [Fact]
    public void Values_out_of_range_are_brought_back_into_it()
    {
        File.WriteAllText(FilePath, """
            { "masterVolume": 7, "musicVolume": -1, "quality": 12, "frameCap": 45, "steeringSensitivity": 9,
              "window": { "x": 0, "y": 0, "width": 10, "height": 10 },
              "keys": { "bindings": { "Accelerate": "Escape", "Brake": "S", "SteerLeft": "A", "SteerRight": "D", "Handbrake": "Space" } } }
            """);
        // Volumes 7 and -1 become 1 and 0, quality 12 becomes 5 and sensitivity 9 becomes 1.5. The
        // frame cap of 45 falls to 0, the 10 by 10 window is dropped, and Accelerate leaves Escape
        // for its default W.
        PlayerSettings s = SettingsFile.Load(dir, Logger.None);
        Assert.Equal((1f, 0f, (int?)5, 0, 1.5f, (WindowPlace?)null, Key.W), (s.MasterVolume, s.MusicVolume, s.Quality, s.FrameCap, s.SteeringSensitivity, s.Window, s.Keys[DriveAction.Accelerate]));
    }
}

public sealed class KeyBindingTests
{
    [Fact]
    public void A_key_in_use_is_swapped_with_the_action_that_had_it()
    {
        var keys = new KeyBindings();
        // Null means the key was accepted. D belonged to SteerRight, so that action receives W,
        // which Accelerate gave up.
        Assert.Null(keys.Rebind(DriveAction.Accelerate, Key.D));
        Assert.Equal((Key.D, Key.W), (keys[DriveAction.Accelerate], keys[DriveAction.SteerRight]));
        // Five actions on five different keys: the swap leaves none without a key and none sharing
        // one.
        Assert.Equal(5, keys.Map.Values.Distinct().Count());
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    [InlineData(Key.Up)]
    [InlineData(Key.F11)]
    public void Keys_the_menus_need_are_refused_and_nothing_changes(Key key)
    {
        var keys = new KeyBindings();
        // A refusal comes back as a value that is not null, and the map must then equal the
        // defaults it started with.
        Assert.NotNull(keys.Rebind(DriveAction.Brake, key));
        Assert.Equal(KeyBindings.Defaults, keys.Map);
    }

    [Fact]
    public void Reset_puts_every_action_back()
    {
        var keys = new KeyBindings();
        // Two actions are changed, so a reset that undid only the last one would fail.
        keys.Rebind(DriveAction.Brake, Key.K);
        keys.Rebind(DriveAction.SteerLeft, Key.J);
        keys.Reset();
        Assert.Equal(KeyBindings.Defaults, keys.Map);
    }
}
