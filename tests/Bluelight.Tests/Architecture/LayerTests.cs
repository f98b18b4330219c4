using ArchUnitNET.Domain;
using ArchUnitNET.Fluent;
using ArchUnitNET.Loader;
using ArchUnitNET.xUnit;
using static ArchUnitNET.Fluent.ArchRuleDefinition;
using static ArchUnitNET.Fluent.Slices.SliceRuleDefinition;

namespace Bluelight.Tests.Architecture;

// The layers point one way (Desktop -> Game -> Host), the base of the host knows none of its services,
// and no two rooms of a layer lean on each other. A failure names the types or the cycle.
public class LayerTests
{
    private static readonly ArchUnitNET.Domain.Architecture Code = new ArchLoader()
        .LoadAssemblies(
            typeof(Bluelight.Host.Core.Engine).Assembly,
            typeof(Bluelight.Game.GameScenes).Assembly,
            typeof(Bluelight.Desktop.GameSession).Assembly)
        .Build();

    private static IObjectProvider<IType> InNamespace(string root) =>
        Types().That().ResideInNamespaceMatching("^" + root.Replace(".", "\\.") + "(\\..*)?$").As(root);

    public static TheoryData<string, string[]> LayerRules => new()
    {
        { "Bluelight.Host", ["Bluelight.Game", "Bluelight.Desktop", "Raylib_cs"] },
        { "Bluelight.Game", ["Bluelight.Desktop", "Raylib_cs"] },
    };

    [Theory]
    [MemberData(nameof(LayerRules))]
    public void A_layer_depends_on_none_above_it(string layer, string[] forbidden)
    {
        foreach (string above in forbidden)
        {
            Types().That().Are(InNamespace(layer)).Should().NotDependOnAny(InNamespace(above)).Check(Code);
        }
    }

    // The game's rooms at the bottom: they lean on the host only.
    [Theory]
    [InlineData("Bluelight.Game.Analytics")]
    [InlineData("Bluelight.Game.Promo")]
    [InlineData("Bluelight.Game.Content.Geometry")]
    [InlineData("Bluelight.Game.State")]
    public void A_base_room_of_the_game_uses_no_other_room(string room)
    {
        IObjectProvider<IType> others = Types().That().ResideInNamespaceMatching("^Bluelight\\.Game\\.")
            .And().DoNotResideInNamespace(room).As("the game's other rooms");
        Types().That().ResideInNamespace(room).Should().NotDependOnAny(others).Check(Code);
    }

    // What a scene is made of, its sound, the game's own widgets and the ad layer sit below the play that uses them.
    [Theory]
    [InlineData("Bluelight.Game.Ads")]
    [InlineData("Bluelight.Game.Content")]
    [InlineData("Bluelight.Game.Content.Cars")]
    [InlineData("Bluelight.Game.Content.City")]
    [InlineData("Bluelight.Game.Content.Effects")]
    [InlineData("Bluelight.Game.Content.Stunts")]
    [InlineData("Bluelight.Game.Sound")]
    [InlineData("Bluelight.Game.Widgets")]
    public void A_room_below_the_play_uses_neither_gameplay_nor_the_front_end(string room)
    {
        IObjectProvider<IType> above = Types().That().ResideInNamespaceMatching("^Bluelight\\.Game\\.(Gameplay|Frontend)(\\..*)?$")
            .As("gameplay or the front end");
        Types().That().ResideInNamespace(room).Should().NotDependOnAny(above).Check(Code);
    }

    // The menus hand over to play by scene name; play may use the menus' pieces, never the other way.
    [Fact]
    public void The_front_end_does_not_use_gameplay()
    {
        Types().That().Are(InNamespace("Bluelight.Game.Frontend")).Should()
            .NotDependOnAny(InNamespace("Bluelight.Game.Gameplay")).Check(Code);
    }

    [Fact]
    public void The_host_core_imports_nothing_else_of_the_host()
    {
        IObjectProvider<IType> restOfHost = Types().That().ResideInNamespaceMatching("^Bluelight\\.Host\\.(?!Core$).+").As("the rest of the host");
        Types().That().ResideInNamespace("Bluelight.Host.Core").Should().NotDependOnAny(restOfHost).Check(Code);
    }

    // The types at the top of the desktop (the program, the runners, the session) put its rooms
    // together; a room that used them would close a cycle the slices below do not see.
    [Fact]
    public void The_desktop_rooms_do_not_use_its_top()
    {
        Types().That().ResideInNamespaceMatching("^Bluelight\\.Desktop\\.").Should()
            .NotDependOnAny(Types().That().ResideInNamespace("Bluelight.Desktop").As("the desktop's top")).Check(Code);
    }

    [Theory]
    [InlineData("Bluelight.Host.(*)..")]
    [InlineData("Bluelight.Desktop.(*)..")]
    [InlineData("Bluelight.Game.Content.(*)..")]
    [InlineData("Bluelight.Game.Gameplay.(*)..")]
    public void The_rooms_of_a_layer_are_free_of_cycles(string slices)
    {
        Slices().Matching(slices).Should().BeFreeOfCycles().Check(Code);
    }

    // The slices above split every namespace on its own, so a room with sub-rooms (Gameplay and its
    // screens) would count as a cycle with itself. Here each first-level room of the game is one node,
    // sub-rooms included, and every two-way path between two of them is named with a type edge.
    [Fact]
    public void The_rooms_of_the_game_are_free_of_cycles()
    {
        const string Prefix = "Bluelight.Game.";
        static string? RoomOf(IType type) =>
            type.Namespace?.FullName?.StartsWith(Prefix, StringComparison.Ordinal) == true
                ? type.Namespace.FullName[Prefix.Length..].Split('.')[0]
                : null;

        var edges = new Dictionary<(string From, string To), string>();
        foreach (IType type in Code.Types)
        {
            if (RoomOf(type) is not { } from)
            {
                continue;
            }
            foreach (var dependency in type.Dependencies)
            {
                if (RoomOf(dependency.Target) is { } to && to != from)
                {
                    edges.TryAdd((from, to), $"{type.FullName} -> {dependency.Target.FullName}");
                }
            }
        }

        var reach = edges.Keys.ToHashSet();
        var rooms = edges.Keys.SelectMany(e => new[] { e.From, e.To }).Distinct().ToList();
        foreach (string via in rooms)
        {
            foreach (string from in rooms)
            {
                foreach (string to in rooms)
                {
                    if (reach.Contains((from, via)) && reach.Contains((via, to)))
                    {
                        reach.Add((from, to));
                    }
                }
            }
        }
        List<string> cycles = edges
            .Where(e => reach.Contains((e.Key.To, e.Key.From)))
            .Select(e => $"{e.Key.From} -> {e.Key.To} (e.g. {e.Value}), and {e.Key.To} leads back")
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(cycles.Count == 0, "the game's rooms form cycles:\n" + string.Join("\n", cycles));
    }
}
