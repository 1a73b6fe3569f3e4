using Engine.Core;
using Engine.Rendering;

namespace PetHouse.Content.Dynamic;

/// <summary>Base of scripts that own materials and take a dynamic texture into one of them.</summary>
public class SetTextureScript : Behaviour
{
    public virtual Material? GetMaterial(int index) => null;

    public void SetTexture(Texture? texture, int index) => GetMaterial(index)?.SetTexture("_MainTex", texture);
}
