using Bluelight.Host.Input;

namespace Bluelight.Desktop.Overlays;

/// <summary>The overlays of a run, drawn in the order they were added (later ones on top).</summary>
public sealed class OverlayStack
{
    private readonly List<IOverlay> overlays = [];

    // What Update and Draw walk: overlays may add or remove themselves (or others) on the way, and
    // a kept buffer spares the copy's garbage every frame.
    private IOverlay[] walk = [];

    public IReadOnlyList<IOverlay> Items => overlays;

    public void Add(IOverlay overlay) => overlays.Add(overlay);

    public bool Remove(IOverlay overlay) => overlays.Remove(overlay);

    /// <summary>
    /// Offers the frame's input to the active overlays, topmost first, and strips from
    /// <paramref name="forGame"/> what they take. Once the pointer or the keys are taken, overlays
    /// further down do not see them either.
    /// </summary>
    public void HandleInput(InputFrame raw, InputFrame previous, InputFrame forGame)
    {
        OverlayCapture taken = OverlayCapture.None;
        for (int i = overlays.Count - 1; i >= 0 && taken != OverlayCapture.All; i--)
        {
            IOverlay o = overlays[i];
            if (!o.Active)
            {
                continue;
            }

            InputFrame seen = taken == OverlayCapture.None ? raw : Strip(raw, taken);
            taken |= o.HandleInput(new OverlayInput(seen, previous));
        }

        Copy(taken == OverlayCapture.None ? raw : Strip(raw, taken), forGame);
    }

    /// <summary>Advances every overlay; inactive ones too, so that one can wake itself up.</summary>
    public void Update(float realDelta)
    {
        int n = Snapshot();
        for (int i = 0; i < n; i++)
        {
            walk[i].Update(realDelta);
        }
    }

    public void Draw(IOverlayCanvas canvas)
    {
        int n = Snapshot();
        for (int i = 0; i < n; i++)
        {
            IOverlay o = walk[i];
            if (o.Active)
            {
                o.Draw(canvas);
            }
        }
    }

    private int Snapshot()
    {
        if (walk.Length < overlays.Count)
        {
            walk = new IOverlay[overlays.Count];
        }

        overlays.CopyTo(walk);
        Array.Clear(walk, overlays.Count, walk.Length - overlays.Count);
        return overlays.Count;
    }

    private static InputFrame Strip(InputFrame raw, OverlayCapture taken)
    {
        var f = new InputFrame();
        Copy(raw, f);
        if ((taken & OverlayCapture.Pointer) != 0)
        {
            f.PointerDown = false;
            f.PointerPressed = false;
            f.Wheel = 0f;
            // The pointer goes somewhere no widget is, so nothing under an overlay lights up.
            f.Pointer = new System.Numerics.Vector2(-1, -1);
        }

        if ((taken & OverlayCapture.Keys) != 0)
        {
            f.KeysDown.Clear();
            f.KeysPressed.Clear();
            f.PadDown.Clear();
            Array.Clear(f.PadAxes);
        }

        return f;
    }

    /// <summary>Copies one frame of input over another.</summary>
    public static void Copy(InputFrame from, InputFrame to)
    {
        to.KeysDown.Clear();
        to.KeysDown.UnionWith(from.KeysDown);
        to.KeysPressed.Clear();
        to.KeysPressed.UnionWith(from.KeysPressed);
        to.PadDown.Clear();
        to.PadDown.UnionWith(from.PadDown);
        Array.Copy(from.PadAxes, to.PadAxes, to.PadAxes.Length);
        to.Pointer = from.Pointer;
        to.PointerDown = from.PointerDown;
        to.PointerPressed = from.PointerPressed;
        to.Wheel = from.Wheel;
        to.ScreenSize = from.ScreenSize;
        to.PadConnected = from.PadConnected;
        to.WindowFocused = from.WindowFocused;
    }
}
