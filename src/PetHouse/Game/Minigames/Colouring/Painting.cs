using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using PetHouse.Game.House;
using PetHouse.Game.House.Ports;

namespace PetHouse.Game.Minigames.Colouring;

/// <summary>
/// A picture frame on the house's wall: shows the coloured picture of its index, or removes itself
/// when that picture was never made. A file that cannot be read or decoded leaves the frame empty.
/// </summary>
public sealed class Painting : Behaviour, IHousePainting
{
    public SpriteRenderer? rend;
    public int pictureIndex;
    public float scale = 1f;

    public bool willDestroy { get; private set; }

    public void InitPainting()
    {
        willDestroy = false;
        string path = PictureFile.PathOf(pictureIndex);
        if (!File.Exists(path))
        {
            willDestroy = true;
            SceneObject.Destroy(SceneObject);
            return;
        }

        World.instance?.ExtendRoomWidth(Transform.Position.X);
        Texture2D? texture = PictureFile.Read(pictureIndex);
        if (!IsAlive(rend))
        {
            return;
        }

        if (texture is null)
        {
            rend.Sprite = null;
            return;
        }

        rend.Sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), Sprite.DefaultPixelsPerUnit);
        rend.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
