using System.Numerics;
using Bluelight.Desktop.Rendering;
using Bluelight.Host.Rendering;
using Raylib_cs;

namespace Bluelight.Tests.Desktop;

public sealed class DimTests
{
    // A fill blended over an opaque colour, rounded to a byte as the window stores it.
    private static Color Blend(Rgba fill, Color under)
    {
        float a = fill.A / 255f;
        byte Mix(byte f, byte u) => (byte)MathF.Round(f * a + u * (1f - a));
        return new Color(Mix(fill.R, under.R), Mix(fill.G, under.G), Mix(fill.B, under.B), under.A);
    }

    [Theory]
    [InlineData(190, 215, 240)]
    [InlineData(0, 0, 0)]
    [InlineData(255, 255, 255)]
    [InlineData(200, 40, 10)]
    public void Dims_laid_into_a_colour_give_what_their_fills_over_it_give_in_turn(byte r, byte g, byte b)
    {
        // The pause dialog's dim, and a second dialog's darker one over it.
        var pause = new Rgba(4, 8, 20, 150);
        var over = new Rgba(30, 0, 60, 90);
        var colour = new Color(r, g, b, (byte)255);
        Color fills = Blend(over, Blend(pause, colour));
        Color laid = Dim.None.Then(pause).Then(over).Apply(colour);
        // Two roundings against one: a unit apart at most.
        Assert.InRange(Math.Abs(laid.R - fills.R), 0, 1);
        Assert.InRange(Math.Abs(laid.G - fills.G), 0, 1);
        Assert.InRange(Math.Abs(laid.B - fills.B), 0, 1);
        Assert.Equal(255, laid.A);
    }

    [Fact]
    public void No_dim_and_a_clear_one_leave_colours_as_they_are()
    {
        var colour = new Color(12, 34, 56, 255);
        Assert.Equal(colour, Dim.None.Apply(colour));
        Assert.True(Dim.None.Then(new Rgba(9, 9, 9, 0)).IsNone);
        Assert.Equal(new Dim(0f, new Vector3(1f, 0f, 0f)), Dim.None.Then(new Rgba(255, 0, 0, 255)));
    }
}
