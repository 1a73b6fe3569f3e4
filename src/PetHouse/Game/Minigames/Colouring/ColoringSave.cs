using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using PetHouse.Game.House;

namespace PetHouse.Game.Minigames.Colouring;

/// <summary>
/// The save camera: frames the open picture's canvas exactly, one pixel per 0.01 unit, and once a
/// save is asked for renders it, reads it back and writes it as "Picture" + index + ".png".
/// </summary>
public sealed class ColoringSave : Behaviour
{
    public string imageName = "Picture";
    public Camera? cam;
    public Camera? cam_copy;
    public bool shouldRender;
    public int imageWidth;
    public int imageHeight;
    public Transform? drawCanvas;

    /// <summary>True once the last save reached the disk.</summary>
    public bool Saved { get; private set; }

    public void CameraSetup()
    {
        if (!IsAlive(cam) || drawCanvas is null)
        {
            return;
        }

        cam.TargetTexture = new RenderTexture(imageWidth, imageHeight, 0, "PictureSave");
        cam.Transform.Position = drawCanvas.Position + new Vector3(0f, 0f, -20f);
        cam.OrthographicSize = imageHeight / 100f * 0.5f;
    }

    // The camera stays switched off (a render every frame would cost a whole picture each time);
    // the copy renders once, by hand, when the save is due.
    protected override void LateUpdate()
    {
        if (!shouldRender || !IsAlive(cam) || cam.TargetTexture is null)
        {
            return;
        }

        ConvertToImage();
        shouldRender = false;
        if (ColoringController.instance?.uiGame is { } ui)
        {
            ui.SetActive(false);
        }
    }

    /// <summary>Renders the picture now and writes it; the house is told of the new picture only when the file was written.</summary>
    public void ConvertToImage()
    {
        if (!IsAlive(cam) || !IsAlive(cam_copy) || ColoringController.instance is not { } game)
        {
            return;
        }

        cam_copy.CopyFrom(cam);
        cam_copy.Render();
        RenderTexture? before = RenderTexture.Active;
        RenderTexture.Active = cam_copy.TargetTexture as RenderTexture;
        var image = new Texture2D(imageWidth, imageHeight, imageName);
        image.ReadPixels(new Rect(0, 0, imageWidth, imageHeight), 0, 0);
        image.Apply();
        RenderTexture.Active = before;

        Saved = PictureFile.Write(game.pictureIndex, image.EncodeToPNG());
        if (!Saved)
        {
            return;
        }

        World.newPainting = game.pictureIndex;
        Log.Info("Saved image " + imageName);
    }
}
