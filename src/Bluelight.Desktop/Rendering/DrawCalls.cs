using System.Runtime.InteropServices;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Desktop.Rendering;

/// <summary>What a drawing call of the canvas draws.</summary>
internal enum DrawOp : byte
{
    FillRect,
    FillRoundedRect,
    OutlineRect,
    OutlineRoundedRect,
    FillTriangle,
    Line,
    Ring,
    FillCircle,
    FillSector,
    FillEllipse,
    Text,
    Texture,
    BeginClip,
    EndClip,
}

/// <summary>One drawing call: its rectangle, or its points and radii packed into the same four figures.</summary>
internal readonly record struct DrawCall(DrawOp Op, Rgba Color, ScreenRect Rect, float P = 0f, float Q = 0f, int Flags = 0, string? Text = null, ScreenRect Uv = default, TextureImage? Image = null);

/// <summary>
/// The drawing calls of one frame's layer, and whether they are those of the frame before: the texture
/// kept for the layer may then be drawn in their place. Texts are compared by their letters, as the HUD
/// makes its strings again each frame; images by their object and the version of their pixels.
/// </summary>
internal sealed class DrawCalls
{
    private List<DrawCall> current = [];
    private List<DrawCall> before = [];

    /// <summary>The calls recorded since <see cref="Begin"/>.</summary>
    public ReadOnlySpan<DrawCall> Current => CollectionsMarshal.AsSpan(current);

    /// <summary>The calls of this frame are those of the frame before, in the same order.</summary>
    public bool SameAsBefore => Current.SequenceEqual(CollectionsMarshal.AsSpan(before));

    /// <summary>Starts a new frame; the calls so far become the frame before's.</summary>
    public void Begin()
    {
        (current, before) = (before, current);
        current.Clear();
    }

    public void Add(in DrawCall call) => current.Add(call);
}
