using Bluelight.Game;
using Bluelight.Host.Core;

namespace Bluelight.Desktop;

/// <summary>The names of the game's scenes, for the command line: known before any run touches the data folder.</summary>
public static class SceneNames
{
    private static readonly Lazy<IReadOnlyList<string>> Names = new(() =>
    {
        // Registering builds nothing: a bare engine just collects the names in build order.
        var scratch = new Engine();
        GameScenes.RegisterAll(scratch);
        return scratch.Scenes.Scenes.Select(s => s.Name).ToArray();
    });

    /// <summary>Every scene, in build order.</summary>
    public static IReadOnlyList<string> All => Names.Value;

    /// <summary>The scene's name as the game spells it, matched without regard to case; null when there is none.</summary>
    public static string? Resolve(string name, IEnumerable<string>? among = null) =>
        (among ?? All).FirstOrDefault(s => string.Equals(s, name.Trim(), StringComparison.OrdinalIgnoreCase));
}
