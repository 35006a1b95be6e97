using System.Buffers.Binary;

namespace Kinet.Engine;

/// <summary>An image for the interface: a PNG file, or (without a file) a flat tinted shape.
/// <see cref="Width"/> and <see cref="Height"/> are its natural size in pixels.</summary>
public sealed class Sprite : Object
{
    public Sprite(string name, string? filePath, Color? tint = null, int width = 0, int height = 0)
    {
        Name = name;
        FilePath = filePath;
        Tint = tint ?? Color.White;
        Width = width;
        Height = height;
        if (filePath is not null && (width <= 0 || height <= 0) && ReadPngSize(filePath) is { } size)
        {
            Width = size.Width;
            Height = size.Height;
        }
    }

    /// <summary>The PNG file, or null for a sprite drawn as a flat shape.</summary>
    public string? FilePath { get; }

    /// <summary>Colour multiplied into the image (the shape's colour when there is no file).</summary>
    public Color Tint { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Width and height from a PNG's header; null when the file is not a readable PNG.</summary>
    internal static (int Width, int Height)? ReadPngSize(string file)
    {
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var s = File.OpenRead(file);
            if (s.Read(head) < 24 || head[0] != 0x89 || head[1] != (byte)'P' || head[12] != (byte)'I' || head[13] != (byte)'H')
            {
                return null;
            }

            return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
