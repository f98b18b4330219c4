/*
 * Checks how a stack of overlays shares input with the game beneath it, and how it updates and
 * draws them. Input goes from the overlay added last down to the first and then into the game's
 * frame, and each active overlay may keep the pointer, the keys or both from those below. Recorder
 * and Leaver stand in for real overlays: one answers with a fixed capture and logs what reaches
 * it, the other removes overlays in the middle of an update.
 */
using System.Numerics;
using Bluelight.Desktop.Overlays;
using Bluelight.Host.Input;

namespace Bluelight.Tests.Desktop;

public sealed class OverlayStackTests
{
    /// <summary>
    /// Takes the same capture from each input it is given. Active can be changed between frames,
    /// which lets one test open and close a modal overlay.
    /// </summary>
    private sealed class Recorder(OverlayCapture takes, bool active = true) : IOverlay
    {
        public bool Active { get; set; } = active;

        public List<OverlayInput> Seen { get; } = [];

        /// <summary>
        /// A sum of the deltas, so a second update in one frame would show as a larger value.
        /// </summary>
        public float Updated { get; private set; }

        public OverlayCapture HandleInput(OverlayInput input)
        {
            Seen.Add(input);
            return takes;
        }

        public void Update(float realDelta) => Updated += realDelta;

        public void Draw(IOverlayCanvas canvas)
        {
        }
    }

    /// <summary>
    /// Pointer and Escape are both newly pressed and held, so a single frame shows which of the two
    /// kinds of input got through.
    /// </summary>
    private static InputFrame Click(Vector2 at)
    {
        var f = new InputFrame { Pointer = at, PointerDown = true, PointerPressed = true };
        f.KeysDown.Add(Key.Escape);
        f.KeysPressed.Add(Key.Escape);
        return f;
    }

    [Theory]
    [InlineData(OverlayCapture.None, true, true)]
    [InlineData(OverlayCapture.Pointer, false, true)]
    [InlineData(OverlayCapture.Keys, true, false)]
    [InlineData(OverlayCapture.All, false, false)]
    public void The_game_gets_only_what_the_overlays_leave(OverlayCapture takes, bool gamePointer, bool gameKeys)
    {
        var stack = new OverlayStack();
        stack.Add(new Recorder(takes));
        var game = new InputFrame();
        // The arguments are this frame's input, the previous frame's, and the game's frame, which
        // starts empty and receives what is left over.
        stack.HandleInput(Click(new Vector2(10, 10)), new InputFrame(), game);
        Assert.Equal(gamePointer, game.PointerPressed);
        Assert.Equal(gamePointer, game.PointerDown);
        Assert.Equal(gameKeys, game.KeysPressed.Contains(Key.Escape));
        Assert.Equal(gameKeys, game.KeysDown.Contains(Key.Escape));
    }

    [Fact]
    public void The_topmost_active_overlay_sees_input_first_and_what_it_takes_goes_no_lower()
    {
        var bottom = new Recorder(OverlayCapture.None);
        var middle = new Recorder(OverlayCapture.Keys);
        var hidden = new Recorder(OverlayCapture.All, active: false);
        var stack = new OverlayStack();
        stack.Add(bottom);
        stack.Add(middle);
        // Added last and so on top, yet inactive: it must neither see the input nor block it,
        // although it would take everything.
        stack.Add(hidden);
        stack.HandleInput(Click(new Vector2(5, 5)), new InputFrame(), new InputFrame());

        Assert.Empty(hidden.Seen);
        Assert.True(middle.Seen.Single().WasPressed(Key.Escape));
        OverlayInput low = bottom.Seen.Single();
        Assert.False(low.WasPressed(Key.Escape));
        Assert.True(low.PointerPressed);

        // Updates, unlike input, also reach an overlay that is not active.
        stack.Update(0.25f);
        Assert.Equal(0.25f, hidden.Updated);
    }

    [Fact]
    public void A_button_under_a_modal_overlay_is_not_clicked()
    {
        var engine = new Bluelight.Host.Core.Engine(new Bluelight.Host.Core.EngineOptions { RethrowHookExceptions = true });
        var input = new Bluelight.Desktop.FrameInput();
        // The engine reads the same FrameInput whose Frame the stack fills below, so HandleInput
        // has to run before RunFrame.
        engine.InputSource = input;
        int clicks = 0;
        var canvasObject = engine.CreateObject("Canvas");
        canvasObject.AddComponent(new Bluelight.Host.Ui.Canvas());
        var button = new Bluelight.Host.Ui.Button();
        engine.CreateObject("Button", canvasObject).AddComponent(button);
        button.OnClick(() => clicks++);
        var modal = new Recorder(OverlayCapture.All);
        var stack = new OverlayStack();
        stack.Add(modal);

        var centre = new Vector2(640, 360);
        var previous = new InputFrame();
        // The second round, with the modal inactive, proves that the point does hit the button.
        // The total must be 1: a click leaking through the modal would make it 2, and a point off
        // the button 0.
        foreach (bool active in new[] { true, false })
        {
            modal.Active = active;
            stack.HandleInput(Click(centre), previous, input.Frame);
            engine.RunFrame(1f / 60f);
            // A frame with nothing pressed releases the pointer, so the next round starts with a
            // fresh press.
            stack.HandleInput(new InputFrame { Pointer = centre }, previous, input.Frame);
            engine.RunFrame(1f / 60f);
        }

        Assert.Equal(1, clicks);
    }

    private sealed class Leaver(OverlayStack stack, IOverlay alsoGoes) : IOverlay
    {
        public bool Active => true;

        public int Updates { get; private set; }

        public OverlayCapture HandleInput(OverlayInput input) => OverlayCapture.None;

        public void Update(float realDelta)
        {
            Updates++;
            // Both removals happen while the stack is still walking its overlays, which must not
            // break the walk or skip one.
            stack.Remove(this);
            stack.Remove(alsoGoes);
        }

        public void Draw(IOverlayCanvas canvas)
        {
        }
    }

    [Fact]
    public void Overlays_leaving_during_an_update_finish_that_frame_and_the_walk_makes_no_garbage()
    {
        var stack = new OverlayStack();
        var after = new Recorder(OverlayCapture.None);
        var leaver = new Leaver(stack, after);
        var stays = new Recorder(OverlayCapture.None);
        stack.Add(stays);
        stack.Add(leaver);
        stack.Add(after);

        stack.Update(0.5f);
        // Every overlay of the frame was advanced once, even the one removed before its turn.
        Assert.Equal(1, leaver.Updates);
        Assert.Equal(0.5f, after.Updated);
        Assert.Equal([stays], stack.Items);

        // One update and one draw run before measuring, so that what only the first calls allocate
        // is not counted.
        stack.Update(0.5f);
        // No canvas is needed: only the Recorder is left, and its Draw ignores the argument.
        stack.Draw(null!);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            stack.Update(0.01f);
            stack.Draw(null!);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // Still 1 after the later updates, so a removed overlay gets no more of them.
        Assert.Equal(1, leaver.Updates);
    }
}
