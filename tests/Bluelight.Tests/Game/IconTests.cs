/*
 * Compares the pixels of every icon sprite, byte for byte, with a full sampling of the shape of
 * the same name, so a quicker way of painting may not change the picture.
 */
using System.Numerics;
using Bluelight.Game.Widgets;
using Bluelight.Host.Ui;

namespace Bluelight.Tests.Game;

public sealed class IconTests
{
    [Fact]
    public void Every_icon_has_the_pixels_that_sixteen_samples_in_every_pixel_give()
    {
        Sprite[] painted = [.. typeof(Icons).GetProperties().Where(p => p.PropertyType == typeof(Sprite)).Select(p => (Sprite)p.GetValue(null)!)];
        // Equal counts, with the Single lookup by name below, pair each shape with one sprite.
        Assert.Equal(painted.Length, Icons.Shapes.Count);
        foreach ((string name, Func<Vector2, bool> inside) in Icons.Shapes)
        {
            byte[] exact = Icons.Rasterise(inside, exact: true);
            byte[] shown = painted.Single(s => s.Name == name).Texture!.Pixels;
            int differ = Enumerable.Range(0, exact.Length).Count(i => exact[i] != shown[i]);
            Assert.True(differ == 0, $"icon {name}: {differ} bytes differ from full sampling");
        }
    }
}
