/*
 * Builds small scenes and checks which objects the engine's lookups by type, by tag and by
 * visibility return, and in what order. Type lookups go through the nested Scene helper, whose
 * Walk turns the components found into a comma-separated list of names and can change the scene
 * halfway. Visibility and tag tests build their own engine and compare the object tree after a
 * change. Named changes sit in dictionaries, so that a test case can pick one by its string key.
 */
using Bluelight.Host.Core;

namespace Bluelight.Tests.Host;

/// <summary>Finding components by type: creation order across types, and what a walk sees when the scene changes under it.</summary>
public sealed class LookupTests
{
    private interface IMarked;

    /// <summary>
    /// Base covers B, C and D while IMarked covers A, B and D, so neither lookup can be answered
    /// from one concrete type or from the other's result.
    /// </summary>
    private abstract class Base : Component;

    private sealed class A : Component, IMarked;

    private sealed class B : Base, IMarked;

    private sealed class C : Base;

    private sealed class D : Base, IMarked;

    private sealed class Scene
    {
        public Engine Engine { get; } = new(new EngineOptions { RethrowHookExceptions = true });

        public SceneObject Holder { get; }

        public SceneObject Hidden { get; }

        /// <summary>
        /// The order of creation is what the expected strings rely on: a1, b1, c1, a2, b2, a3. Only
        /// a3 has a parent, so hiding Holder hides it alone. Hidden and Holder carry no component
        /// and so do not turn up in a walk.
        /// </summary>
        public Scene()
        {
            Hidden = Engine.CreateObject("hidden");
            Hidden.Hide();
            Holder = Engine.CreateObject("holder");
            Add<A>("a1");
            Add<B>("b1");
            Add<C>("c1");
            Add<A>("a2");
            Add<B>("b2");
            Add<A>("a3", Holder);
        }

        public SceneObject Add<T>(string name, SceneObject? parent = null) where T : Component, new()
        {
            SceneObject o = Engine.CreateObject(name, parent);
            o.AddComponent<T>();
            return o;
        }

        public SceneObject Named(string name) => Engine.FindObject(name)!;

        public string Walk<T>(Action<Scene>? atFirst = null) where T : class
        {
            var seen = new List<string>();
            foreach (T t in Engine.FindAllRunning<T>())
            {
                if (seen.Count == 0)
                {
                    // Runs after the first component was returned but before its name is noted, so
                    // a first component that gets destroyed is still listed. If nothing matches,
                    // the change does not run at all.
                    atFirst?.Invoke(this);
                }

                // T is only known to be a class, so the cast goes through object; whatever is
                // found has to be a Component.
                seen.Add(((Component)(object)t).SceneObject.Name);
            }

            return string.Join(",", seen);
        }
    }

    /// <summary>
    /// Attribute arguments must be constants, so the cases pass a key and the delegate is looked up
    /// here.
    /// </summary>
    private static readonly Dictionary<string, Action<Scene>> Changes = new()
    {
        ["nothing"] = _ => { },
        ["destroy a2"] = s => s.Engine.Destroy(s.Named("a2")),
        ["destroy b2's component"] = s => s.Engine.Destroy(s.Named("b2").Components[0]),
        ["hide b1"] = s => s.Named("b1").Hide(),
        ["hide a3's parent"] = s => s.Holder.Hide(),
        ["move a2 under a hidden object"] = s => s.Named("a2").SetParent(s.Hidden),
        ["add a4 and b3"] = s =>
        {
            s.Add<A>("a4");
            s.Add<B>("b3");
        },
        ["destroy what was seen"] = s => s.Engine.Destroy(s.Named("a1")),
    };

    [Theory]
    [InlineData("nothing", "a1,b1,a2,b2,a3", "a1,a2,a3", "b1,c1,b2")]
    [InlineData("destroy a2", "a1,b1,b2,a3", "a1,a3", "b1,c1,b2")]
    [InlineData("destroy b2's component", "a1,b1,a2,a3", "a1,a2,a3", "b1,c1")]
    [InlineData("hide b1", "a1,a2,b2,a3", "a1,a2,a3", "b1,c1,b2")]
    [InlineData("hide a3's parent", "a1,b1,a2,b2", "a1,a2", "b1,c1,b2")]
    [InlineData("move a2 under a hidden object", "a1,b1,b2,a3", "a1,a3", "b1,c1,b2")]
    [InlineData("add a4 and b3", "a1,b1,a2,b2,a3", "a1,a2,a3", "b1,c1,b2")]
    [InlineData("destroy what was seen", "a1,b1,a2,b2,a3", "a1,a2,a3", "b1,c1,b2")]
    public void A_walk_skips_what_is_destroyed_or_hidden_on_the_way_and_not_what_is_added(string change, string marked, string exact, string baseClass)
    {
        // The change happens when the walk has returned its first component.
        Assert.Equal(marked, new Scene().Walk<IMarked>(Changes[change]));
        // A fresh scene for each walk, because the change alters the one it runs on. Which
        // component comes first depends on the type: hiding b1 drops it from the IMarked walk,
        // which starts at a1, but not from the Base walk, which had already returned it.
        Assert.Equal(exact, new Scene().Walk<A>(Changes[change]));
        Assert.Equal(baseClass, new Scene().Walk<Base>(Changes[change]));
    }

    [Fact]
    public void Lookups_follow_the_scene_between_frames_and_after_compaction()
    {
        var s = new Scene();
        Assert.Equal("a1,b1,a2,b2,a3", s.Walk<IMarked>());
        // c1 is destroyed while the walk stands at b1, so it is passed over here and stays gone
        // for the checks below.
        Assert.Equal("b1,b2", s.Walk<Base>(x => x.Engine.Destroy(x.Named("c1"))));

        // A type first seen after an interface was looked up is found by that interface too.
        s.Add<D>("d1");
        // a3 still exists but is now under a hidden object, so it leaves the results while d1
        // joins them at the end.
        s.Named("a3").SetParent(s.Hidden);
        Assert.Equal("a1,b1,a2,b2,d1", s.Walk<IMarked>());

        // Enough destroyed for the engine to compact its lists at the end of the frame.
        for (int i = 0; i < 80; i++)
        {
            // Destroyed in the same breath as it is made, before any frame has run.
            s.Engine.Destroy(s.Add<A>($"x{i}"));
        }

        s.Engine.Destroy(s.Named("a1"));
        s.Engine.RunFrame(1f / 60f);
        // Added after the compacting frame, to show that new components still line up behind the
        // survivors and that a1 and the x objects do not come back.
        s.Add<A>("a5");
        Assert.Equal("b1,a2,b2,d1,a5", s.Walk<IMarked>());
        Assert.Equal("b1,b2,d1", s.Walk<Base>());
        // Scene is no component, yet the class constraint lets it through; the lookup finds
        // nothing and the names join to an empty string.
        Assert.Equal("", s.Walk<Scene>());
    }

    [Fact]
    public void The_running_one_is_the_earliest_shown_of_any_matching_type()
    {
        var s = new Scene();
        Assert.Equal("b1", FirstName<Base>(s));
        Assert.Equal("a1", FirstName<IMarked>(s));

        s.Named("a1").Hide();
        Assert.Equal("b1", FirstName<IMarked>(s));

        // With a1 hidden and b1 gone, the next IMarked is a2, but the next Base is c1, made before
        // b2.
        s.Engine.Destroy(s.Named("b1"));
        Assert.Equal("a2", FirstName<IMarked>(s));
        Assert.Equal("c1", FirstName<Base>(s));

        // Shown again, a1 regains its first place: the order is that of creation, not of showing.
        s.Named("a1").Show();
        Assert.Equal("a1", FirstName<IMarked>(s));
        Assert.Null(s.Engine.FindRunning<Scene>());
    }

    private static readonly Dictionary<string, Action<Engine>> ShowChanges = new()
    {
        ["hide the root"] = e => e.FindObject("root")!.Hide(),
        ["hide the root, then show it"] = e =>
        {
            e.FindObject("root")!.Hide();
            e.FindObject("root")!.Show();
        },
        ["hide the root with its middle hidden, then show the root"] = e =>
        {
            // The middle is hidden in its own right, so showing the root again brings back side
            // but neither middle nor leaf.
            e.FindObject("middle")!.Hide();
            e.FindObject("root")!.Hide();
            e.FindObject("root")!.Show();
        },
        ["move the middle under the hidden root"] = e => e.FindObject("middle")!.SetParent(e.FindObject("hidden root")),
        ["move the hidden root's child out to the top"] = e => e.FindObject("kept")!.SetParent(null),
        ["move the hidden root under the leaf"] = e => e.FindObject("hidden root")!.SetParent(e.FindObject("leaf")),
        ["destroy the middle"] = e => e.Destroy(e.FindObject("middle")!),
    };

    /// <summary>
    /// The first string is a key of ShowChanges and must match it exactly. The second lists the
    /// tree depth first, with ":-" after a hidden object; a moved object comes after its new
    /// parent's existing children, as middle does after kept.
    /// </summary>
    public static TheoryData<string, string> ShowCases => new()
    {
        { "hide the root", "root:-,middle:-,leaf:-,side:-,hidden root:-,kept:-" },
        { "hide the root, then show it", "root,middle,leaf,side,hidden root:-,kept:-" },
        { "hide the root with its middle hidden, then show the root", "root,middle:-,leaf:-,side,hidden root:-,kept:-" },
        { "move the middle under the hidden root", "root,side,hidden root:-,kept:-,middle:-,leaf:-" },
        { "move the hidden root's child out to the top", "root,middle,leaf,side,hidden root:-,kept" },
        { "move the hidden root under the leaf", "root,middle,leaf,hidden root:-,kept:-,side" },
        { "destroy the middle", "root,side,hidden root:-,kept:-" },
    };

    [Theory]
    [MemberData(nameof(ShowCases))]
    public void An_object_is_shown_while_it_and_every_ancestor_are(string change, string expected)
    {
        var e = new Engine(new EngineOptions { RethrowHookExceptions = true });
        SceneObject root = e.CreateObject("root");
        // Gives root > (middle > leaf, side) and hidden root > kept, with kept out of sight from
        // the start through its parent.
        SceneObject leaf = e.CreateObject("leaf", e.CreateObject("middle", root));
        e.CreateObject("side", root);
        e.CreateObject("kept", e.CreateObject("hidden root"));
        e.FindObject("hidden root")!.Hide();
        Assert.True(leaf.Shown);
        foreach (string tagged in new[] { "leaf", "side", "kept" })
        {
            e.FindObject(tagged)!.Tag = "car";
        }

        // Asked before the change, so that an answer kept from then would show.
        Assert.Same(leaf, e.FindWithTag("car"));

        ShowChanges[change](e);

        // Depth first from the roots; hidden ones marked.
        var seen = new List<string>();
        // Goes down into hidden objects too, so that they appear with their mark instead of
        // missing.
        void Visit(SceneObject o)
        {
            seen.Add(o.Shown ? o.Name : o.Name + ":-");
            foreach (SceneObject c in o.Children)
            {
                Visit(c);
            }
        }

        foreach (SceneObject r in e.Roots)
        {
            Visit(r);
        }

        Assert.Equal(expected, string.Join(",", seen));
        // Matches whole entries: "leaf:-" does not count as "leaf", and neither does a leaf that
        // went with its destroyed parent.
        Assert.Equal(expected.Split(',').Contains("leaf"), leaf.Shown);
        // Hidden names carry the mark and so fail the pattern, leaving the first shown tagged
        // object in tree order. With the middle under the hidden root that is side; with the root
        // hidden it is null, and the lookup must find nothing as well.
        string? firstTagged = seen.FirstOrDefault(n => n is "leaf" or "side" or "kept");
        Assert.Equal(firstTagged, e.FindWithTag("car")?.Name);
    }

    [Fact]
    public void A_tag_lookup_follows_retagging_and_new_objects()
    {
        var e = new Engine(new EngineOptions { RethrowHookExceptions = true });
        SceneObject first = e.CreateObject("first");
        Assert.Null(e.FindWithTag("Player"));

        SceneObject second = e.CreateObject("second");
        second.Tag = "Player";
        Assert.Same(second, e.FindWithTag("Player"));

        first.Tag = "Player";
        // first was tagged later but created earlier, and it wins, so the answer found for second
        // must not be kept.
        Assert.Same(first, e.FindWithTag("Player"));
        Assert.Null(e.FindWithTag("player"));

        first.Tag = "";
        // second kept its tag all along and is found again once first gives its own up.
        Assert.Same(second, e.FindWithTag("Player"));

        e.Destroy(second);
        Assert.Null(e.FindWithTag("Player"));

        // Many that wore a tag and are gone, one that wears it now; and an empty tag is every untagged object's.
        for (int i = 0; i < 40; i++)
        {
            SceneObject cone = e.CreateObject($"cone {i}");
            cone.Tag = "Cone";
            e.Destroy(cone);
        }

        SceneObject last = e.CreateObject("last cone");
        last.Tag = "Cone";
        Assert.Same(last, e.FindWithTag("Cone"));
        Assert.Same(first, e.FindWithTag(""));
    }

    /// <summary>
    /// A lookup without a result passes through the casts as null and gives a null name rather than
    /// an exception.
    /// </summary>
    private static string? FirstName<T>(Scene s) where T : class => ((Component?)(object?)s.Engine.FindRunning<T>())?.SceneObject.Name;
}
