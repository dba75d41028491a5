using SkiaSharp;
using Tolva.Engine;

namespace Tolva;

/// <summary>Profile pictures from the bytes the backend sends: PNG decoded in the game itself, so it works headless too.</summary>
public static class PictureDecoder
{
    /// <summary>A picture larger than this on either side is refused (the backend's are 128).</summary>
    public const int kMaxSide = 512;
    public const int kMaxBytes = 1 << 20;

    /// <summary>The picture as a texture, or null (logged) when the bytes are not a picture of an accepted size.</summary>
    public static Texture2D Decode(byte[] png)
    {
        if (png == null || png.Length == 0 || png.Length > kMaxBytes)
        {
            Debug.LogWarning("Picture: " + (png == null ? 0 : png.Length) + " bytes refused");
            return null;
        }
        try
        {
            using var codec = SKCodec.Create(new SKMemoryStream(png));
            if (codec == null)
            {
                Debug.LogWarning("Picture: not an image");
                return null;
            }
            var size = codec.Info;
            if (size.Width <= 0 || size.Height <= 0 || size.Width > kMaxSide || size.Height > kMaxSide)
            {
                Debug.LogWarning($"Picture: {size.Width}x{size.Height} refused");
                return null;
            }
            var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var bitmap = new SKBitmap(info);
            var result = codec.GetPixels(info, bitmap.GetPixels());
            if (result != SKCodecResult.Success && result != SKCodecResult.IncompleteInput)
            {
                Debug.LogWarning("Picture: cannot decode (" + result + ")");
                return null;
            }
            return new Texture2D(size.Width, size.Height, bitmap.Bytes);
        }
        catch (Exception e)
        {
            Debug.LogWarning("Picture: cannot decode (" + e.GetType().Name + ")");
            return null;
        }
    }

    /// <summary>Straight RGBA to premultiplied, in place.</summary>
    public static void Premultiply(byte[] p)
    {
        for (int i = 0; i + 3 < p.Length; i += 4)
        {
            int a = p[i + 3];
            if (a == 255) continue;
            p[i] = (byte)(p[i] * a / 255);
            p[i + 1] = (byte)(p[i + 1] * a / 255);
            p[i + 2] = (byte)(p[i + 2] * a / 255);
        }
    }

    /// <summary>A sprite over the whole texture, pivot at its centre.</summary>
    public static Sprite CreateSprite(Texture2D texture) =>
        Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new System.Numerics.Vector2(0.5f, 0.5f));
}
