/*
 * Supplies small hand-built panels in place of the packed interstitial templates, and taps on
 * their parts. RegisterPanels must run before an interstitial is shown; it registers Picture and
 * Video under the names the promotion code looks up. Both build on Root for the canvas and Part
 * for each child, then fill the panel's fields as a packed template would have them filled.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Resources;
using Engine.UI;
using PetHouse.CommonUI.Promotion;
using PetHouse.Framework;
using Platform.Video;

namespace PetHouse.Tests.CommonUI.Promotion;

/// <summary>Bare interstitial templates (a canvas, the panel and its tap targets) and taps on them.</summary>
internal static class InterstitialFixture
{
    /// <summary>
    /// Call it once the engine is running, since it searches the scene and may add to it.
    /// </summary>
    public static void RegisterPanels()
    {
        foreach (bool wide in new[] { true, false })
        {
            // The builder itself is passed, not its result, so no panel is built here. The wide
            // and the tall name share one layout.
            PackedResources.Register(PromoteUIManager.TemplateName(false, wide), Picture);
            PackedResources.Register(PromoteUIManager.TemplateName(true, wide), Video);
        }

        // Taps need an event system, and one already in the scene is kept.
        if (SceneObject.FindObjectOfType<EventSystem>() is null)
        {
            new SceneObject("EventSystem").AddComponent<EventSystem>();
        }
    }

    public static void Tap(PromoteFixture f, string name)
    {
        // Fails with the part's name, which tells more than a null reference further on.
        SceneObject target = SceneObject.Find(name) ?? throw new InvalidOperationException(name + " is not on screen");
        Vector3[] corners = ((RectTransform)target.Transform).GetWorldCorners();
        var centre = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        Input.Feed.PointerDown(0, centre);
        f.Harness.Step(1, TestFrame.Time);
        Input.Feed.PointerUp(0, centre);
        // Long enough for the click to land and for what it starts to get going.
        f.Harness.StepSeconds(0.6f, TestFrame.Time);
    }

    /// <summary>
    /// Created detached, so the template itself is not part of the scene and its parts are not
    /// found there by name. The raycaster is what lets taps reach the parts.
    /// </summary>
    private static SceneObject Root(string name)
    {
        var rect = new RectTransform();
        SceneObject root = SceneObject.CreateDetached(name, rect);
        root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        return root;
    }

    /// <summary>
    /// With both anchors at zero the part does not stretch with its parent: its size is exactly the
    /// one given, and its position counts from the parent's zero corner.
    /// </summary>
    private static T Part<T>(string name, SceneObject parent, Vector2 at, Vector2 size)
        where T : Component, new()
    {
        var rect = new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, SizeDelta = size, AnchoredPosition = at };
        var o = new SceneObject(name, parent, rect);
        return o.AddComponent<T>();
    }

    private static SceneObject Picture()
    {
        SceneObject root = Root("PicPanel");
        RectTransform container = Part<RectTransform>("container", root, Vector2.Zero, new Vector2(800, 600));
        var panel = root.AddComponent<InterstitialPicPanel>();
        panel.container = container;
        // The three tap targets do not overlap, so a tap on the centre of one cannot land on
        // another.
        panel.image = Part<WebImage>("image", root, new Vector2(300, 300), new Vector2(200, 200));
        panel.download = Part<Image>("download", root, new Vector2(300, 80), new Vector2(100, 60));
        panel.close = Part<Image>("close", root, new Vector2(600, 500), new Vector2(60, 60));
        return root;
    }

    private static SceneObject Video()
    {
        SceneObject root = Root("VidPanel");
        var panel = root.AddComponent<InterstitialVideoPanel>();
        RectTransform videoRect = Part<RectTransform>("videoPanel", root, Vector2.Zero, new Vector2(800, 600));
        var video = videoRect.SceneObject.AddComponent<VideoPlayPanel>();
        video.video = videoRect.SceneObject.AddComponent<VideoPlayer>();
        // The buttons and the time text are children of the video's object, so they vanish with it
        // when the end card takes over.
        video.blockBtn = Part<Image>("blockBtn", videoRect.SceneObject, new Vector2(300, 300), new Vector2(200, 200));
        video.skipBtn = Part<Image>("skipBtn", videoRect.SceneObject, new Vector2(600, 500), new Vector2(60, 60));
        video.timeText = Part<Text>("timeText", videoRect.SceneObject, new Vector2(100, 500), new Vector2(60, 60));
        RectTransform finalRect = Part<RectTransform>("finalPanel", root, Vector2.Zero, new Vector2(800, 600));
        var final = finalRect.SceneObject.AddComponent<FinalPanel>();
        final.playBtn = Part<Image>("playBtn", finalRect.SceneObject, new Vector2(300, 80), new Vector2(100, 60));
        // In the same place as the skip button, which is no clash as the video panel is switched
        // off when the end card shows.
        final.closeBtn = Part<Image>("closeBtn", finalRect.SceneObject, new Vector2(600, 500), new Vector2(60, 60));
        panel.videoPanel = video;
        panel.finalPanel = final;
        return root;
    }
}
