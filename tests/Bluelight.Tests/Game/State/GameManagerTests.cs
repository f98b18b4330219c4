/*
 * Checks the game's static state and the rule that one GameManager stays registered across scene
 * loads. The constructor registers two small scenes, one with a holder and one without, and the
 * tests move between them and look at which holder is left. Because the statics outlive a test,
 * they are reset before and after each one, and the class joins the collection that keeps it from
 * running beside others.
 */
using System.Reflection;
using Bluelight.Game;
using Bluelight.Game.State;
using Bluelight.Host.Core;

namespace Bluelight.Tests.Game.State;

[Collection(GameStaticsCollection.Name)]
public sealed class GameManagerTests : IDisposable
{
    private readonly Engine engine = new(new EngineOptions { RethrowHookExceptions = true });

    public GameManagerTests()
    {
        GameStatics.ResetAll();
        engine.Scenes.Register("Holder", e =>
        {
            // The scenery object tells whether the scene itself was unloaded or built again,
            // whatever becomes of the manager beside it.
            e.CreateObject("GameManager").AddComponent<GameManager>();
            e.CreateObject("scenery");
        });
        engine.Scenes.Register("Other", e => e.CreateObject("other"));
    }

    public void Dispose() => GameStatics.ResetAll();

    [Fact]
    public void Every_member_starts_as_a_fresh_process_has_it_in_declaration_order()
    {
        (string Name, object? Value)[] expected =
        [
            ("instance", null), ("GameRunning", false), ("paused", false), ("CarNo", 0), ("coinsInaMatch", 0),
            ("Score", 0), ("completed", false), ("FreeMode", false), ("Check", false), ("activetrigger", 0),
            ("sound", true), ("Restarted", false), ("Free", false), ("Mission", false), ("Stunt", false), ("Police", false),
        ];
        // Some fields are moved off their defaults first, so that the reset has something to undo.
        // The sound flag matters most, as its default is true and plain zeroing would get it
        // wrong.
        GameManager.CarNo = 4;
        GameManager.sound = false;
        GameManager.Mission = true;
        GameManager.Restarted = true;
        GameStatics.ResetAll();

        FieldInfo[] fields = typeof(GameManager).GetFields(BindingFlags.Public | BindingFlags.Static);
        // Sorting by metadata token gives declaration order, so adding, removing, renaming or
        // moving a public static field fails here until the table above follows.
        Assert.Equal(expected.Select(e => e.Name), fields.OrderBy(f => f.MetadataToken).Select(f => f.Name));
        Assert.All(expected, e => Assert.Equal(e.Value, typeof(GameManager).GetField(e.Name)!.GetValue(null)));
    }

    [Fact]
    public void The_first_holder_registers_and_survives_every_scene_load()
    {
        engine.Scenes.LoadNow("Holder");
        GameManager first = GameManager.instance!;
        Assert.NotNull(first);

        LoadAtEndOfFrame("Other");
        LoadAtEndOfFrame("Other");

        Assert.Same(first, GameManager.instance);
        Assert.False(first.IsDestroyed);
        Assert.Same(first.SceneObject, engine.FindObject("GameManager"));
        Assert.Null(engine.FindObject("scenery"));
    }

    [Fact]
    public void A_second_holder_destroys_its_own_object_and_the_first_stays_registered()
    {
        engine.Scenes.LoadNow("Holder");
        GameManager first = GameManager.instance!;

        LoadAtEndOfFrame("Holder");

        Assert.Same(first, GameManager.instance);
        GameManager[] holders = [.. engine.FindAllRunning<GameManager>()];
        Assert.Equal([first], holders);
        Assert.Single(engine.Roots, r => r.Name == "GameManager");
        Assert.NotNull(engine.FindObject("scenery"));

        // And it goes on surviving after the duplicate is gone.
        LoadAtEndOfFrame("Other");
        Assert.Same(first, GameManager.instance);
        Assert.False(first.IsDestroyed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_registration_whose_holder_was_destroyed_counts_as_empty(bool destroyWholeObject)
    {
        engine.Scenes.LoadNow("Holder");
        GameManager first = GameManager.instance!;
        if (destroyWholeObject)
        {
            // A destroyed holder is still a live C# reference, so the registration must be judged
            // by its destroyed state and not by null alone. Both ways of destroying it have to
            // free the place.
            engine.Destroy(first.SceneObject);
        }
        else
        {
            engine.Destroy(first);
        }

        LoadAtEndOfFrame("Holder");

        GameManager second = GameManager.instance!;
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
        Assert.True(second.SceneObject.SurvivesSceneLoads);
    }

    private void LoadAtEndOfFrame(string scene)
    {
        // Load asks for the scene and the frame that follows carries it out, unlike LoadNow, after
        // which the tests read the instance at once.
        engine.Scenes.Load(scene);
        engine.RunFrame(1f / 60f);
        Assert.Equal(scene, engine.Scenes.Active!.Name);
    }
}
