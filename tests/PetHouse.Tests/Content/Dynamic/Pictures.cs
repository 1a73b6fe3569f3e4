using Engine.Rendering;
using Engine.Resources;

namespace PetHouse.Tests.Content.Dynamic;

/// <summary>Picture files in the packed resources, as the dynamic textures read them.</summary>
internal static class Pictures
{
    public static readonly Color32 Red = new(230, 60, 60, 255);
    public static readonly Color32 Blue = new(60, 90, 230, 255);
    public static readonly Color32 Green = new(60, 200, 90, 255);

    /// <summary>Registers a one-colour PNG under a resource path such as "Cloth/red.png.bytes".</summary>
    public static string Ship(string path, Color32 color, int width = 64, int height = 64)
    {
        byte[] png = Png(color, width, height);
        string packed = path[..path.LastIndexOf('.')];
        PackedResources.Register(packed, () => new TextAsset(png, packed));
        return path;
    }

    public static byte[] Png(Color32 color, int width, int height)
    {
        var t = new Texture2D(width, height);
        t.Fill(color);
        return t.EncodeToPNG();
    }

    public static Texture2D Texture(string name, Color32 color, int width = 64, int height = 64)
    {
        var t = new Texture2D(width, height, name);
        t.Fill(color);
        return t;
    }
}
