using Tolva.BubbleGameNS;
using Tolva.Engine;
using Xunit;

namespace Tolva.Tests.Presentation;

public class ItemIconTests : PresentationFixture
{
    // The icons that show bubbles draw them from the bubble art's shapes: a window frees the bubble atlas's
    // pixels once they are on the GPU, before the icons may first be drawn. Each case is an icon, a point in its
    // cell inside a drawn bubble, and whether that bubble is blue (else red).
    [Theory]
    [InlineData("add bubble", 58, 62, true)]
    [InlineData("super shooter, middle", 64, 72, true)]
    [InlineData("super shooter, left", 22, 88, false)]
    public void Bubble_icons_show_their_bubbles_without_the_atlas_pixels(string icon, int x, int y, bool blue)
    {
        BubbleArt.EnsureBuilt();
        BubbleArt.Get("color_3").texture.ReleasePixels();
        var sprite = ItemIcons.ForItem(icon == "add bubble" ? GameItemName.Name.AddBubble : GameItemName.Name.SuperShooter);
        var tex = sprite.texture;
        // Baked art may have let its pixels go (parked while unused); they are read again from the file.
        Assert.True(tex.RestorePixels());
        int i = (((int)sprite.rect.y + y) * tex.width + (int)sprite.rect.x + x) * 4;
        byte r = tex.pixels[i], b = tex.pixels[i + 2], a = tex.pixels[i + 3];
        Assert.True(a > 200, $"{icon}: alpha {a} at ({x},{y})");
        Assert.True(blue ? b > r + 60 : r > b + 60, $"{icon}: rgb {r},{tex.pixels[i + 1]},{b} at ({x},{y})");
    }
}
