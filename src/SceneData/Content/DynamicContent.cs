using Engine.Rendering;
using Engine.Resources;
using PetHouse.Content.Dynamic;

namespace SceneData.Content;

/// <summary>
/// The plain pictures the slot swaps and the drawing board fall back on: a clear one for a slot
/// that shows nothing, and a white one for a brush that paints in its colour alone.
/// </summary>
public static class DynamicContent
{
    public static void Register()
    {
        PackedResources.Register(SkeloAttachmentChange2.ClothNoneResource, static () => Filled("none", new Color32(255, 255, 255, 0)));
        PackedResources.Register(KRDrawingboard.NoneTextureResource, static () => Filled("none_texture", new Color32(255, 255, 255, 255)));
    }

    private static Texture2D Filled(string name, Color32 color)
    {
        var texture = new Texture2D(2, 2, name);
        texture.Fill(color);
        return texture;
    }
}
