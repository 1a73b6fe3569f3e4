using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Resources;
using Engine.UI;

namespace PetHouse.CommonUI.Dialogs;

/// <summary>The steps every stock dialog's opener shares: canvas, template, placement.</summary>
internal static class DialogOpener
{
    /// <summary>
    /// Instantiates the packed template <paramref name="templateName"/> (or, when the packed resources
    /// lack it, the stock layout when there is one) under the canvas and places it; null when there is
    /// no canvas or no template.
    /// </summary>
    public static T? Create<T>(string templateName, Canvas? renderCanvas, Vector3 localPosition, Func<SceneObject>? stockLayout = null)
        where T : BasePanel
    {
        Canvas? canvas = renderCanvas != null ? renderCanvas : ScreenCanvas();
        if (canvas == null)
        {
            Log.Error("No canvas to show the dialog " + templateName + " on");
            return null;
        }

        SceneObject? template = PackedResources.Load<SceneObject>(templateName);
        if (template == null && stockLayout is null)
        {
            Log.Error("Dialog template " + templateName + " is not packed");
            return null;
        }

        if (template == null)
        {
            Log.Warning("Dialog template " + templateName + " is not packed; using the stock layout");
            template = stockLayout!();
        }

        SceneObject created = SceneObject.Instantiate(template, canvas.Transform, keepWorld: true);
        T? dialog = created.GetComponent<T>();
        if (dialog == null)
        {
            Log.Error("Dialog template " + templateName + " has no " + typeof(T).Name);
            EngineObject.Destroy(created);
            return null;
        }

        dialog.Transform.LocalScale = Vector3.One;
        dialog.Transform.LocalPosition = localPosition;
        return dialog;
    }

    // A dialog covers the screen: a small canvas in the world (an egg's countdown) is no place for it.
    private static Canvas? ScreenCanvas()
    {
        List<Canvas> canvases = SceneObject.FindObjectsOfType<Canvas>();
        return canvases.Find(static c => c.RenderMode != RenderMode.WorldSpace) ?? canvases.FirstOrDefault();
    }
}
