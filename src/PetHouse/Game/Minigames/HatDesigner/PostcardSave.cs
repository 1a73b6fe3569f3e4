using Engine.Cameras;
using Engine.Core;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;

namespace PetHouse.Game.Minigames.HatDesigner;

/// <summary>
/// The hat writer: its capture camera draws the hat and its stickers into its target, and the
/// centre of that target (1 / <see cref="scaleFactor"/> of each side) becomes "Hat" + kind + ".png".
/// </summary>
public sealed class PostcardSave : Behaviour
{
    public bool shouldRender;
    public Camera? cam;
    public int imageWidth;
    public int imageHeight;

    /// <summary>The recipient kind's name.</summary>
    public string animalID = string.Empty;
    public int scaleFactor = 4;

    /// <summary>What the house is told to show once the file is written: the kind's number.</summary>
    public int recipient = -1;

    /// <summary>True once the last picture reached the disk.</summary>
    public bool Saved { get; private set; }

    public void SetAnimalID(string id) => animalID = id;

    public void SetSprite(Sprite? sprite) => _ = sprite;

    // Before the frame is drawn.
    protected override void LateUpdate()
    {
        if (!shouldRender)
        {
            return;
        }

        shouldRender = false;
        ConvertToImage();
    }

    /// <summary>The size of the kept centre and its lower-left corner in the target.</summary>
    public static (int X, int Y, int Width, int Height) CentreOf(int imageWidth, int imageHeight, int scaleFactor)
    {
        int factor = Math.Max(1, scaleFactor);
        int w = imageWidth / factor;
        int h = imageHeight / factor;
        return ((imageWidth - w) / 2, (imageHeight - h) / 2, w, h);
    }

    /// <summary>Captures the hat and writes it; the house hears of the recipient only when the file was written.</summary>
    public void ConvertToImage()
    {
        Saved = false;
        if (!IsAlive(cam) || cam.TargetTexture is not RenderTexture target)
        {
            Log.Warning("The hat writer has no capture target; no hat was written");
            return;
        }

        cam.Enabled = true;
        cam.Render();
        cam.Enabled = false;
        RenderTexture? before = RenderTexture.Active;
        RenderTexture.Active = target;
        (int x, int y, int w, int h) = CentreOf(imageWidth, imageHeight, scaleFactor);
        var image = new Texture2D(Math.Max(1, w), Math.Max(1, h), "Hat" + animalID);
        image.ReadPixels(new Rect(x, y, w, h), 0, 0);
        image.Apply();
        RenderTexture.Active = before;

        Saved = HatFile.Write(animalID, image.EncodeToPNG());
        if (Saved)
        {
            World.recipientAnimal = recipient;
            Log.Info("Saved hat " + animalID);
        }
    }
}
