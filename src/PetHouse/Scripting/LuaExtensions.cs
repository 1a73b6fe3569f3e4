using Engine.Rendering;

namespace PetHouse.Scripting;

/// <summary>Conversions a script needs where the binding hands it loose lists.</summary>
public static class LuaExtensions
{
    /// <summary>The list's textures at their places; anything else leaves its place empty.</summary>
    public static Texture2D?[] ToTextureArray(IList<object?>? list)
    {
        var textures = new Texture2D?[list?.Count ?? 0];
        for (int i = 0; i < textures.Length; i++)
        {
            textures[i] = list![i] as Texture2D;
        }

        return textures;
    }
}
