/*
 * Runs the scene in two stages, picture selection and painting. Start builds the palette and wires
 * the picture buttons, and OpenPicture switches to painting, either straight from a button or once
 * Update sees a video granted. From then on Update turns a press into a region through RegionAt,
 * aims the draw camera at that region's colour layer, and lets DrawUpdate place short-lived stamp
 * sprites for the camera to render into it. Saving is only requested here: a flag on ColoringSave
 * is picked up in its LateUpdate. Swatches and the save camera reach this object through the
 * static instance, so Awake must have run before they use it.
 */
using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Cameras;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Timing;
using Engine.UI;
using PetHouse.Framework;
using PetHouse.Game.House;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Minigames.Frame;
using Quoxabee;

namespace PetHouse.Game.Minigames.Colouring;

/// <summary>
/// The colouring scene: the child picks a line picture (locked ones open after a video), paints its
/// regions with the brush, the bucket or the eraser in the palette's colours, and finishes; the
/// picture is saved for the house's frame, and colouring time pays coins there.
/// </summary>
public sealed class ColoringController : MinigameFrame
{
    public const string GameTitle = "Coloring";
    public const string LockKeyPrefix = "PictureLocks";

    public static ColoringController? instance;

    public Camera? gameCamera;
    public Camera? drawCamera;

    /// <summary>Stamp templates: 128 px across at 100 px a unit; the rect's pivot is on its left edge.</summary>
    public SceneObject? rectTemplate;
    public SceneObject? circleTemplate;

    /// <summary>
    /// Stroke width in pixels of the colour layer; divided by drawTextureSize it gives the scale of
    /// a stamp.
    /// </summary>
    public float drawSize = 24f;
    public float drawTextureSize = 128f;
    /// <summary>
    /// World position of the newest stamp. It stays put while the finger moves a pixel or less, so
    /// slow movement adds up until it counts as a step.
    /// </summary>
    public Vector2 lastDrawPos;
    /// <summary>
    /// True while the current stroke already has a stamp to bridge from; Update clears it on
    /// release so that two strokes are not joined by a bar.
    /// </summary>
    public bool wasDrawing;

    public SceneObject? uiGame;
    public SceneObject? uiSelection;
    /// <summary>
    /// The index of a button is also the picture's index in pictureLocks, pictures, pictureCanvases
    /// and pictureCamSizes, so these lists must keep the same order.
    /// </summary>
    public List<Button> pictureButtons = [];
    /// <summary>
    /// May be shorter than pictureButtons: a picture with no entry here counts as open.
    /// </summary>
    public bool[] pictureLocks = [];
    public Color drawColor = Color.White;
    public List<Color> colorsList = [];
    public float[] pictureCamSizes = [];
    public ColoringSave? save;
    public Transform? colors;
    public SceneObject? swatchTemplate;

    /// <summary>Where each next swatch sits from the one before (the palette has no layout of its own).</summary>
    public Vector2 swatchStep;
    public SceneObject? goBrush;
    public SceneObject? goBucket;
    public SceneObject? goEraser;
    public Button? btnBrush;
    public Button? btnBucket;
    public Button? btnEraser;
    public bool isBucket;
    public bool isEraser;
    public Transform? paletteMark;
    public List<SceneObject> pictures = [];
    public List<SceneObject> pictureCanvases = [];
    public int pictureIndex;
    public SceneObject? btnSave;
    /// <summary>
    /// The picture whose video is running, kept apart from pictureIndex because that picture opens
    /// only when the video is granted.
    /// </summary>
    public int adPictureIndex;
    public bool watchingAd;
    /// <summary>
    /// Silences the click for the Brush call made by Start, which no press caused.
    /// </summary>
    public bool skipSound = true;
    /// <summary>
    /// The running stroke loop, or null when silent; PlayColoringSound and StopColoringSound use
    /// that null as their state.
    /// </summary>
    public AudioSource? coloringSounds;
    public Sounds currentSound = Sounds.DrawLoop;
    /// <summary>
    /// Set once a picture is open. It lets the timer run, allows strokes and makes a save request
    /// count.
    /// </summary>
    public bool isGamePlay;
    public Collider2D? drawAreaCollider;
    public float coinRewardInterval = 30f;
    public int coinRewardAmmount = 1;
    /// <summary>
    /// Caps the paid intervals, not the coins: the amount per interval is multiplied in afterwards.
    /// </summary>
    public int maxReward = 10;
    public float gameTimer;

    /// <summary>The region the brush paints: the one under the last press that hit a region.</summary>
    public ColoringPart? activePart;

    private bool started;

    static ColoringController() => StaticState.Register(static () => instance = null);

    public override string GameName => GameTitle;

    public override string VideoKey => LockKeyPrefix + pictureIndex.ToString(CultureInfo.InvariantCulture);

    public override GetFreeType VideoType => MinigameCatalogue.Drawing.Video;

    public static string LockKey(int index) => LockKeyPrefix + index.ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        instance = this;
        fade = 1f;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        // The loop is started through SoundController, so it is stopped here rather than left to
        // end with this object.
        StopColoringSound();
        // Clears the reference only if it is still this object, so that a controller which has
        // since taken its place is kept.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }

        base.OnDestroy();
    }

    protected override void Start()
    {
        ShowBanner(Common.AdsPosition.Top);
        Brush();
        skipSound = false;
        for (int i = 0; i < colorsList.Count; i++)
        {
            if (swatchTemplate is null || colors is null)
            {
                break;
            }

            SceneObject swatch = SceneObject.Instantiate(swatchTemplate, colors);
            swatch.Name = "Swatch" + i.ToString(CultureInfo.InvariantCulture);
            if (swatch.Transform is RectTransform rect)
            {
                // Offsets count from the template's own place: swatch 0 stays on it and swatch 3
                // sits three steps away.
                rect.AnchoredPosition += swatchStep * i;
            }

            swatch.SetActive(true);
            if (swatch.GetComponent<ColoringPalette>() is { } palette)
            {
                // ColoringPalette.Start reads both values to tint its button and place the mark,
                // so they must be set before it runs.
                palette.index = i;
                palette.color = colorsList[i];
            }
        }

        for (int i = 0; i < pictureButtons.Count; i++)
        {
            // The listener needs its own copy: a for loop has one shared variable, which would
            // equal the button count by the time of a click.
            int index = i;
            // The bounds check protects Unlock, which writes to pictureLocks without one.
            if (PublisherServices.IsGetFreeUnlocked(LockKey(i)) && i < pictureLocks.Length)
            {
                Unlock(i);
            }

            pictureButtons[i].OnClick.AddListener(() =>
            {
                SoundController.Play(Sounds.ButtonClick);
                // The lock is read at click time, so a picture unlocked later opens without its
                // listener being replaced.
                if (index < pictureLocks.Length && pictureLocks[index])
                {
                    PictureUnlock(index);
                }
                else
                {
                    OpenPicture(index);
                }
            });
        }

        started = true;
    }

    /// <summary>
    /// In a test channel the picture is unlocked at once and stays on the selection screen.
    /// Otherwise a video is requested, and only a started one is remembered; Update then polls for
    /// its answer, unlocks the picture and opens it.
    /// </summary>
    public void PictureUnlock(int i)
    {
        if (Common.CHANNEL_TEST)
        {
            QVUtils.SetGetFreeUnlocked(LockKey(i), true);
            Unlock(i);
            return;
        }

        if (RequestVideo(LockKey(i), VideoType) == VideoRequest.Started)
        {
            adPictureIndex = i;
            watchingAd = true;
        }
    }

    /// <summary>
    /// Needs an index valid for both pictureLocks and pictureButtons. The third child of the button
    /// is hidden along with the lock, and a button with fewer children is left as it is.
    /// </summary>
    private void Unlock(int i)
    {
        pictureLocks[i] = false;
        if (pictureButtons[i].Transform.ChildCount > 2)
        {
            pictureButtons[i].Transform.GetChild(2).SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Needs an entry for the index in pictures and pictureCanvases, which are read without a
    /// bounds check; a missing camera size merely keeps the present zoom.
    /// </summary>
    public void OpenPicture(int i)
    {
        QVUtils.HideAds();
        pictureIndex = i;
        uiGame?.SetActive(true);
        uiSelection?.SetActive(false);
        SceneObject picture = pictures[i];
        picture.SetActive(true);
        drawAreaCollider = picture.GetComponent<PictureDrawArea>()?.drawAreaCollider;
        if (IsAlive(save) && pictureCanvases[i].GetComponent<ColoringPart>() is { texture: { } canvasArt })
        {
            // CameraSetup builds its render target and framing from these three values, so they
            // have to be filled in first.
            save.drawCanvas = pictureCanvases[i].Transform;
            save.imageWidth = canvasArt.Width;
            save.imageHeight = canvasArt.Height;
            save.CameraSetup();
        }

        btnSave?.SetActive(false);
        if (IsAlive(gameCamera) && i < pictureCamSizes.Length)
        {
            gameCamera.OrthographicSize = pictureCamSizes[i];
        }

        isGamePlay = true;
    }

    public void Brush()
    {
        if (!skipSound)
        {
            SoundController.Play(Sounds.ButtonClick);
        }

        isBucket = false;
        isEraser = false;
        ShowTool(goBrush, btnBrush);
        currentSound = Sounds.DrawLoop;
    }

    public void Bucket()
    {
        SoundController.Play(Sounds.ButtonClick);
        isBucket = true;
        isEraser = false;
        // currentSound is left alone because the bucket has no loop: Update keeps the stroke sound
        // stopped while it is chosen.
        ShowTool(goBucket, btnBucket);
    }

    public void Eraser()
    {
        SoundController.Play(Sounds.ButtonClick);
        isBucket = false;
        isEraser = true;
        ShowTool(goEraser, btnEraser);
        currentSound = Sounds.EraseLoop;
    }

    /// <summary>
    /// Shows the chosen tool's indicator and hides the other two. The chosen tool's button is made
    /// non-interactable, so it cannot be pressed again until another tool takes over.
    /// </summary>
    private void ShowTool(SceneObject? indicator, Button? button)
    {
        goBrush?.SetActive(ReferenceEquals(indicator, goBrush));
        goBucket?.SetActive(ReferenceEquals(indicator, goBucket));
        goEraser?.SetActive(ReferenceEquals(indicator, goEraser));
        foreach (Button? b in new[] { btnBrush, btnBucket, btnEraser })
        {
            if (IsAlive(b))
            {
                b.Interactable = !ReferenceEquals(b, button);
            }
        }
    }

    /// <summary>Aims the draw camera at a region's colour layer: from now on stamps land there.</summary>
    public void SetupCamera(ColoringPart part)
    {
        // The layer may not exist yet if the region's Start has not run, and the camera needs it
        // as its target.
        part.EnsureLayer();
        activePart = part;
        if (!IsAlive(drawCamera) || part.rt is null || part.texture is null)
        {
            return;
        }

        drawCamera.Transform.Position = part.Transform.Position + new Vector3(0f, 0f, -10f);
        drawCamera.TargetTexture = part.rt;
        // Orthographic size is half the visible height in units, at 100 px a unit: art 512 px high
        // gives 2.56, so the view covers the region's height exactly.
        drawCamera.OrthographicSize = part.texture.Height / 100f * 0.5f;
        drawCamera.Enabled = true;
    }

    protected override void Update()
    {
        // Frames before Start has finished are skipped, since the palette and the listeners are
        // not in place yet.
        if (!started)
        {
            return;
        }

        float dt = Time.DeltaTime;
        if (isGamePlay)
        {
            gameTimer += dt;
        }

        if (watchingAd)
        {
            switch (PollVideo(LockKey(adPictureIndex)))
            {
                case VideoAnswer.Granted:
                    watchingAd = false;
                    Unlock(adPictureIndex);
                    OpenPicture(adPictureIndex);
                    break;
                case VideoAnswer.Failed:
                    watchingAd = false;
                    break;
            }
        }

        // Leaving takes over the rest of the frame, so no press, stroke or back key is handled
        // once goBack is set.
        if (goBack)
        {
            StepLeaving(dt);
            return;
        }

        if (fade > 0f)
        {
            // Falls by 2 a second, so the black cover is gone half a second after a fade of 1, and
            // it is held at 0.
            fade = MathF.Max(0f, fade - 2f * dt);
            if (IsAlive(imgFade))
            {
                imgFade.Color = new Color(0f, 0f, 0f, fade);
            }
        }

        if (Input.GetMouseButtonDown(0) && IsAlive(gameCamera))
        {
            Vector2 p = WorldPoint();
            // A press that misses the regions leaves the draw camera where it was, so a stroke
            // begun there still goes to the region chosen before.
            if (RegionAt(p) is { } part)
            {
                SetupCamera(part);
                if (isBucket && part.rt is not null)
                {
                    // The bucket needs no stamps: it overwrites the region's whole layer, earlier
                    // strokes included.
                    part.rt.Clear(drawColor);
                    SoundController.Play(Sounds.PaintBucket);
                }
            }
        }

        if (!Input.GetMouseButton(0) || isBucket)
        {
            wasDrawing = false;
            StopColoringSound();
        }
        else
        {
            DrawUpdate();
        }

        if (BackKeyPressed())
        {
            goBack = true;
        }
    }

    /// <summary>The region drawn in front at <paramref name="p"/> (later regions lie nearer), or null.</summary>
    public static ColoringPart? RegionAt(Vector2 p)
    {
        ColoringPart? front = null;
        // A zero direction turns the ray into a test of one point. EnsureLayer sets depth to -0.1
        // times the sibling index, so of siblings 2 and 5, at -0.2 and -0.5, the latter wins; on
        // equal depth the first hit stays.
        foreach (RaycastHit2D hit in Physics2D.RaycastAll(p, Vector2.Zero, 20f))
        {
            if (hit.Collider?.GetComponent<ColoringPart>() is { } part && (front is null || part.Transform.Position.Z < front.Transform.Position.Z))
            {
                front = part;
            }
        }

        return front;
    }

    /// <summary>
    /// Callers check gameCamera first; it is used here without a test.
    /// </summary>
    private Vector2 WorldPoint()
    {
        Vector3 w = gameCamera!.ScreenToWorldPoint(Input.MousePosition);
        return new Vector2(w.X, w.Y);
    }

    /// <summary>One step of a stroke: a circle stamp at the finger, and a bar from the last one to bridge the gap.</summary>
    public void DrawUpdate()
    {
        if (!isGamePlay || !IsAlive(gameCamera))
        {
            return;
        }

        Vector2 p = WorldPoint();
        // The texture size cancels out, leaving the distance in pixels at 100 a unit: a move of
        // 0.05 units gives 5.
        float d = drawTextureSize * (1f / drawTextureSize * Vector2.Distance(p, lastDrawPos) * 100f);
        // The eraser is a white brush, white being the colour of a fresh layer.
        Color stroke = isEraser ? Color.White : drawColor;
        if (d <= 1f)
        {
            StopColoringSound();
            return;
        }

        if (!wasDrawing)
        {
            lastDrawPos = p;
        }

        // The draw area decides only about the sound; the stamps below are placed either way.
        if (IsDrawing(p.X, p.Y))
        {
            PlayColoringSound();
        }
        else
        {
            StopColoringSound();
        }

        if (coloringSounds is not null)
        {
            // Faster strokes sound higher: a step of 50 px gives a pitch of 1.5.
            coloringSounds.Pitch = d / 100f + 1f;
        }

        // With the defaults 24 / 128 = 0.1875, which shrinks the 128 px circle to 24 px.
        float k = drawSize / drawTextureSize;
        Stamp(circleTemplate, new Vector3(p, 0f), Quaternion.Identity, new Vector3(k, k, 1f), stroke);
        if (wasDrawing)
        {
            Vector2 along = p - lastDrawPos;
            float angle = MathF.Atan2(along.Y, along.X);
            // The bar starts at the previous stamp, since its pivot is on the left edge, and is
            // turned towards the new one. A gap of 0.64 units gives an x scale of 0.64 * 100 / 128
            // = 0.5, half of the template's 1.28 units.
            Stamp(rectTemplate, new Vector3(lastDrawPos, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle), new Vector3(along.Length() * 100f / drawTextureSize, k, 1f), stroke);
        }

        lastDrawPos = p;
        wasDrawing = true;
    }

    private static void Stamp(SceneObject? template, Vector3 at, Quaternion rotation, Vector3 scale, Color tint)
    {
        if (template is null)
        {
            return;
        }

        SceneObject stamp = SceneObject.Instantiate(template, at, rotation);
        stamp.Transform.LocalScale = scale;
        stamp.SetActive(true);
        if (stamp.GetComponent<SpriteRenderer>() is { } art)
        {
            art.Color = tint;
        }

        // The copy only has to live long enough for the draw camera to render it into the layer;
        // removing it keeps stamps from piling up during a long stroke.
        SceneObject.Destroy(stamp, 0.1f);
    }

    public bool IsDrawing(float x, float y) => raycast(x, y, out _, drawAreaCollider);

    /// <summary>
    /// Looks through every collider at the point, on all layers, because others may overlap the
    /// wanted one. Nothing to find means false, so a picture without a draw area paints silently.
    /// </summary>
    public static bool raycast(float x, float y, out Collider2D? collider, Collider2D? colliderToFind)
    {
        collider = null;
        if (colliderToFind is null)
        {
            return false;
        }

        foreach (Collider2D c in Physics2D.OverlapPointAll(new Vector2(x, y), ~0))
        {
            if (ReferenceEquals(c, colliderToFind))
            {
                collider = c;
                return true;
            }
        }

        return false;
    }

    public void PlayColoringSound()
    {
        // DrawUpdate calls this at each step, and the null test keeps one loop running instead of
        // starting another.
        if (coloringSounds is null && SoundController.instance is { } sounds)
        {
            coloringSounds = sounds.PlayLoopSound(currentSound, false, 0f, 0.1f);
        }
    }

    public void StopColoringSound()
    {
        if (coloringSounds is null)
        {
            return;
        }

        coloringSounds.Stop();
        SoundController.instance?.StopLoopSound(currentSound);
        coloringSounds = null;
    }

    /// <summary>Wipes every region of the open picture back to white.</summary>
    public void Clear()
    {
        SoundController.Play(Sounds.ButtonClick);
        // The regions hang under the picture's third child, so a picture with fewer children has
        // nothing to wipe.
        if (pictureIndex >= pictures.Count || pictures[pictureIndex].Transform.ChildCount <= 2)
        {
            return;
        }

        Transform regions = pictures[pictureIndex].Transform.GetChild(2);
        for (int i = 0; i < regions.ChildCount; i++)
        {
            if (regions.GetChild(i).SceneObject.GetComponent<ColoringPart>() is { } part)
            {
                // Called for its EnsureLayer, which makes a missing layer before the wipe.
                SetupCamera(part);
                part.rt?.Clear(Color.White);
            }
        }
    }

    /// <summary>The coins colouring time pays: one a full interval, at most the cap.</summary>
    public int RewardCoins() => Math.Min(maxReward, (int)(gameTimer / coinRewardInterval)) * coinRewardAmmount;

    /// <summary>Finish with coins: the picture is saved and the colouring time paid in the house.</summary>
    public void BackSelection()
    {
        int coins = RewardCoins();
        Log.Info("Coins rewarded " + coins.ToString(CultureInfo.InvariantCulture));
        // With no full interval nothing is written, so a value already stored under the key is not
        // replaced by 0.
        if (coins > 0)
        {
            SavedData.SetInt(SaveKeys.CoinsFromPainting, coins);
        }

        SoundController.Play(Sounds.ButtonClick);
        RequestSave();
        goBack = true;
        backType = LeaveReason.Finished;
    }

    /// <summary>Finish without coins.</summary>
    public void Done()
    {
        RequestSave();
        Back();
    }

    /// <summary>
    /// Leaves without asking for a save; Done makes that request first and then comes here.
    /// </summary>
    public void Back()
    {
        SoundController.Play(Sounds.ButtonClick);
        goBack = true;
        backType = LeaveReason.Left;
    }

    // The house hears of the new picture only once its file is written (the save camera does that).
    private void RequestSave()
    {
        // Without an open picture there is no canvas to render, so leaving from the selection
        // screen asks for nothing.
        if (IsAlive(save) && isGamePlay)
        {
            save.shouldRender = true;
        }
    }
}
