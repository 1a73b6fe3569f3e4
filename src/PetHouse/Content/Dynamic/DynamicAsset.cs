/*
 * Hands a texture from DynamicAssetManager's counted cache to a drawing component on the same
 * scene object. The path comes from assetData, or from targetPath when there is no usable asset.
 * LoadTexture decides whether a fetch is needed, LoadImage takes the new use and gives back the
 * old one, and Apply passes the texture, or a sprite cut from it, to the first component kind it
 * finds. With autoLoad on, Update runs this path again on each frame. currentPath and mTexture
 * describe the cache use this object holds, and OnDestroy returns it.
 */
using Engine.Core;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Skeletal;
using Engine.UI;
using PavexaMain;

namespace PetHouse.Content.Dynamic;

/// <summary>
/// Shows a dynamic picture on what its scene object draws with (UI image, raw image, sprite,
/// UI skeleton, skeleton, mesh or a <see cref="SetTextureScript"/>), kept applied every frame
/// with <see cref="autoLoad"/>, and released when the object goes.
/// </summary>
public sealed class DynamicAsset : Behaviour
{
    public DynamicAssetData? assetData;
    public bool autoLoad = true;
    /// <summary>
    /// Part of the cache key together with the path, so it must keep its value from fetch to
    /// release: a picture fetched as "a_False" and released as "a_True" would leave the first count
    /// raised.
    /// </summary>
    public bool textureWriteEnable;
    /// <summary>
    /// The default -1 picks no material: mesh renderers are then left alone, while
    /// ApplySkeletonOverride logs an error and stops.
    /// </summary>
    public int materialIndex = -1;
    /// <summary>
    /// When set, Apply fills only an empty slot on images, sprite renderers and UI skeletons; world
    /// skeletons, meshes and SetTextureScript take no notice of it.
    /// </summary>
    public bool isForceNoUpdate;
    public bool isAutoNativeSize;
    public bool isForPreView;
    public string nameId = "_MainTex";
    public EngineObject? target;
    public string? currentPath;
    public string? targetPath;
    public SpriteInfo? spriteInfo;

    private string mSpriteName = string.Empty;
    private Texture2D? mTexture;
    private Material? mOriginalMat;
    private Material? mReplacement;
    /// <summary>
    /// The last path that gave no texture; without it, Update would ask the cache to load the same
    /// bad path on each frame.
    /// </summary>
    private string? failedPath;
    private bool lookedUp;
    private Image? image;
    private RawImage? rawImage;
    private SpriteRenderer? spriteRenderer;
    private SkeletonGraphic? skeletonGraphic;
    private SkeletonAnimation? skeletonAnimation;
    private MeshRenderer? meshRenderer;
    private SkinnedMeshRenderer? skinnedMeshRenderer;
    private SetTextureScript? textureScript;

    public DynamicAssetData? dynamicAssetData
    {
        get => assetData;
        set
        {
            if (!ReferenceEquals(value, assetData))
            {
                // The old sprite is cleared while assetData still holds the old asset, because the
                // spriteName setter does nothing when assetData is null.
                spriteName = string.Empty;
            }

            assetData = value;
            if (value is not null && !string.IsNullOrEmpty(value.path))
            {
                LoadTexture(true);
            }
        }
    }

    public string spriteName
    {
        get => mSpriteName;
        set
        {
            // Without an asset there are no rectangles to cut, so the name is dropped, not
            // remembered for later: set the asset first.
            if (assetData is null)
            {
                return;
            }

            Sprite? sprite = null;
            if (string.IsNullOrEmpty(value))
            {
                mSpriteName = string.Empty;
            }
            else
            {
                mSpriteName = value;
                sprite = CreateSprite(false);
            }

            LookUpTargets();
            if (image is not null)
            {
                image.Sprite = sprite;
            }
            else if (spriteRenderer is not null)
            {
                spriteRenderer.Sprite = sprite;
            }
        }
    }

    public Rect rect
    {
        get
        {
            if (spriteInfo is not null && (spriteInfo.name ?? string.Empty) == mSpriteName)
            {
                return spriteInfo.rect;
            }

            if (assetData is null || mSpriteName.Length == 0)
            {
                return default;
            }

            spriteInfo = assetData.GetSpriteInfo(mSpriteName);
            return spriteInfo?.rect ?? default;
        }
    }

    /// <summary>
    /// Reads only the cached spriteInfo and looks nothing up, so it stays at the centre (0.5, 0.5)
    /// until rect has found an info or spriteInfo is assigned.
    /// </summary>
    public System.Numerics.Vector2 pivot => spriteInfo?.pivot ?? new System.Numerics.Vector2(0.5f, 0.5f);

    public System.Numerics.Vector2 offset => assetData?.trimInfo?.GetCenterOffset() ?? System.Numerics.Vector2.Zero;

    public Texture2D? mainTexture => mTexture;

    public bool IsSkelo => GetComponent<SkeletonAnimation>() is not null;

    public bool IsSkeloUI => GetComponent<SkeletonGraphic>() is not null;

    public Sprite? CreateSprite(bool forceReload)
    {
        SpriteInfo? info = assetData?.GetSpriteInfo(mSpriteName);
        if (info is null)
        {
            Log.Info("ERROR: Not sprite info set for this with name:" + mSpriteName, this);
            return null;
        }

        return info.CreateSprite(mTexture, forceReload);
    }

    /// <summary>Gives a skeleton target new data and a fresh state, then takes the asset without loading it.</summary>
    public void ChangeSkeloSkeleton(SkeletonDataAsset skeletonData, DynamicAssetData? data)
    {
        LookUpTargets();
        if (target is SkeletonAnimation world)
        {
            world.SkeletonDataAsset = skeletonData;
            world.Initialize(overwrite: true);
        }
        else if (target is SkeletonGraphic graphic)
        {
            graphic.SkeletonDataAsset = skeletonData;
            graphic.Initialize(overwrite: true);
        }
        else
        {
            return;
        }

        // Set through the field, since the property would force a load; the next LoadTexture
        // fetches the new path if it differs from currentPath. With any other kind of target the
        // method has already returned and assetData is unchanged.
        assetData = data;
    }

    public void LoadTexture(bool forceLoad)
    {
        bool noPath = string.IsNullOrEmpty(targetPath);
        bool noAsset = assetData is null || assetData.path == ".bytes";
        if (noPath && noAsset)
        {
            return;
        }

        // True does not yet mean a new load, as LoadImage turns away a path it already holds. A
        // live picture 32 pixels wide passes this test on each call and is stopped there; one of
        // 33 pixels with an unchanged path skips LoadImage.
        bool needsFetch = forceLoad
            || mTexture is null || mTexture.IsDestroyed
            || ReferenceEquals(mTexture, Texture2D.WhiteTexture)
            || (assetData is not null && currentPath != assetData.path)
            || mTexture.Width <= 32
            || (assetData is null && currentPath != targetPath);
        if (needsFetch)
        {
            LoadImage(!noAsset, !noPath, forceLoad);
        }

        Apply(forceLoad);
    }

    /// <summary>
    /// Fetches the wanted path. The old picture is let go only once the new one has loaded, so a
    /// path that does not load leaves what was shown; it is tried again only when it changes or
    /// a load is forced.
    /// </summary>
    public void LoadImage(bool isAssetReady, bool isPathReady, bool isForceReload)
    {
        string? wanted;
        // The asset wins over targetPath, and the caller may pass true only when assetData is set.
        // An asset with an empty path ends here with an error; targetPath is not tried in its
        // place.
        if (isAssetReady)
        {
            if (string.IsNullOrEmpty(assetData!.path))
            {
                Log.Error("Missing Path: " + assetData.Name, assetData);
                return;
            }

            wanted = assetData.path;
        }
        else if (isPathReady)
        {
            wanted = targetPath;
        }
        else
        {
            return;
        }

        // The path already counted keeps its one use, however often it is asked for again.
        if (wanted == currentPath && mTexture is { IsDestroyed: false })
        {
            return;
        }

        if (wanted == failedPath && !isForceReload)
        {
            return;
        }

        DynamicAssetManager? cache = DynamicAssetManager.Instance;
        Texture2D? texture = cache?.GetTexture(wanted!, textureWriteEnable, SceneObject.GetHierarchyPath());
        if (texture is null)
        {
            failedPath = wanted;
            return;
        }

        failedPath = null;
        // Going from "a" to "b", the count of b has risen by now and that of a falls here; had b
        // failed, the return above would have kept a and its count. The old texture is destroyed
        // later by the manager's sweep, once its count is 0.
        if (currentPath != wanted && mTexture is not null)
        {
            cache!.RemoveTexture(currentPath, textureWriteEnable);
        }

        currentPath = wanted;
        mTexture = texture;
    }

    protected override void Awake()
    {
        if (autoLoad && !isForPreView)
        {
            LoadTexture(false);
        }
    }

    protected override void OnEnable() => LookUpTargets();

    protected override void Start()
    {
        if (autoLoad && !isForPreView)
        {
            LoadTexture(false);
        }
    }

    protected override void Update()
    {
        if (autoLoad)
        {
            LoadTexture(false);
        }
    }

    protected override void OnDestroy()
    {
        if (mTexture is not null && !string.IsNullOrEmpty(currentPath))
        {
            // Only the use is returned: other objects may show the same texture, so destroying it
            // is left to the manager.
            DynamicAssetManager.Instance?.RemoveTexture(currentPath, textureWriteEnable);
        }

        mTexture = null;
    }

    private void LookUpTargets()
    {
        if (!lookedUp)
        {
            lookedUp = true;
            image = GetComponent<Image>();
            rawImage = GetComponent<RawImage>();
            spriteRenderer = GetComponent<SpriteRenderer>();
            meshRenderer = GetComponent<MeshRenderer>();
            skinnedMeshRenderer = GetComponent<SkinnedMeshRenderer>();
            textureScript = GetComponent<SetTextureScript>();
            // A target set beforehand is kept; otherwise the first kind found in this order is
            // taken, and the skeleton checks below replace either.
            target ??= (EngineObject?)image ?? (EngineObject?)rawImage ?? (EngineObject?)spriteRenderer ?? (EngineObject?)meshRenderer ?? (EngineObject?)skinnedMeshRenderer ?? textureScript;
        }

        // The skeleton kinds may be added after the first look, so they are looked for until found.
        if (skeletonGraphic is null && GetComponent<SkeletonGraphic>() is { } graphic)
        {
            skeletonGraphic = graphic;
            target = graphic;
        }

        if (skeletonAnimation is null && GetComponent<SkeletonAnimation>() is { } world)
        {
            skeletonAnimation = world;
            target = world;
        }
    }

    private void Apply(bool forceLoad)
    {
        LookUpTargets();
        // One kind is served per call, the first in this order. Skeletons come before meshes, so
        // an object with both a SkeletonAnimation and a MeshRenderer gets a material override, not
        // a direct write to its material.
        if (image is not null)
        {
            if (image.Sprite is null || !isForceNoUpdate)
            {
                image.Sprite = CreateSprite(forceLoad);
            }

            if (isAutoNativeSize && image.Sprite is not null)
            {
                image.SetNativeSize();
            }
        }
        else if (rawImage is not null)
        {
            if (rawImage.Texture is null || !isForceNoUpdate)
            {
                rawImage.Texture = mTexture;
            }

            if (isAutoNativeSize && rawImage.Texture is not null)
            {
                rawImage.SetNativeSize();
            }
        }
        else if (spriteRenderer is not null)
        {
            if (spriteRenderer.Sprite is null || !isForceNoUpdate)
            {
                spriteRenderer.Sprite = CreateSprite(forceLoad);
            }
        }
        else if (skeletonGraphic is not null)
        {
            if (skeletonGraphic.OverrideTexture is null || !isForceNoUpdate)
            {
                skeletonGraphic.OverrideTexture = mTexture;
            }
        }
        else if (skeletonAnimation is not null)
        {
            ApplySkeletonOverride(skeletonAnimation);
        }
        else if (meshRenderer is not null)
        {
            ApplyToMaterial(meshRenderer);
        }
        else if (skinnedMeshRenderer is not null)
        {
            if (materialIndex >= 0)
            {
                ApplyToMaterial(skinnedMeshRenderer);
            }
        }
        else if (textureScript is not null && target is not null && textureScript.GetMaterial(materialIndex) is { } scriptMaterial)
        {
            scriptMaterial.SetTexture(nameId, mTexture);
        }
    }

    // The material at the index takes the texture, unless it shows it already (a picture of at least 128 pixels).
    private void ApplyToMaterial(Renderer renderer)
    {
        Material?[] materials = renderer.SharedMaterials;
        if (materialIndex < 0 || materialIndex >= materials.Length || materials[materialIndex] is not { } material)
        {
            return;
        }

        if (ReferenceEquals(material.GetTexture(nameId), mTexture) && mTexture is { Width: >= 128 })
        {
            return;
        }

        // Written into the renderer's listed material itself, with no copy made as in
        // ApplySkeletonOverride. Pictures narrower than 128 pixels are set again on each call.
        material.SetTexture(nameId, mTexture);
    }

    /// <summary>
    /// Shows the texture on a world skeleton by overriding one atlas material with a copy, so the
    /// atlas material keeps its own texture. It needs a materialIndex of 0 or more and skeleton
    /// data with exactly one atlas; anything else is logged and leaves the skeleton unchanged.
    /// </summary>
    private void ApplySkeletonOverride(SkeletonAnimation skeleton)
    {
        if (materialIndex < 0)
        {
            Log.Error("Please set the right material index.", this);
            return;
        }

        SkeletonData? data = skeleton.SkeletonDataAsset?.GetSkeletonData();
        if (data is null)
        {
            Log.Error("No SkeletonDataAsset set", this);
            return;
        }

        if (data.Atlases.Count > 1)
        {
            Log.Error("Not support more than 1 atlas, but you may have more than 1 page for 1 atlas", this);
            return;
        }

        if (data.Atlases.Count == 0)
        {
            Log.Error("Not atlas, error file need be fixed", this);
            return;
        }

        Material[] materials = data.Atlases[0].Materials.ToArray();
        if (mOriginalMat is null)
        {
            if (materialIndex >= materials.Length)
            {
                Log.Error("Please fixed atlas file config, using materials larger than atlas have", this);
            }
            else
            {
                mOriginalMat = materials[materialIndex];
            }

            if (mOriginalMat is null)
            {
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "material with index {0} could not be found.", materialIndex), this);
                return;
            }
        }

        // Looked up again on each call: by index, which follows a changed materialIndex, or, for a
        // name such as "body(Clone)", by searching the atlas for "body". When nothing matches, the
        // earlier mOriginalMat stays in use.
        Material? original = mOriginalMat.Name.Contains("Clone", StringComparison.Ordinal)
            ? materials.FirstOrDefault(m => m.Name == mOriginalMat.Name.Replace("(Clone)", string.Empty, StringComparison.Ordinal))
            : materialIndex < materials.Length ? materials[materialIndex] : null;
        if (original is not null)
        {
            mOriginalMat = original;
        }

        // One replacement per original, reused for every later texture.
        if (mReplacement is null || !skeleton.CustomMaterialOverride.TryGetValue(mOriginalMat, out Material? current) || !ReferenceEquals(current, mReplacement))
        {
            // A new copy is needed when there is none yet, when the original has changed, or when
            // the entry was removed or replaced elsewhere. Otherwise the existing copy just takes
            // the texture, which avoids making a material per frame.
            mReplacement = new Material(mOriginalMat);
            skeleton.CustomMaterialOverride.Remove(mOriginalMat);
            skeleton.CustomMaterialOverride[mOriginalMat] = mReplacement;
        }

        mReplacement.SetTexture(nameId, mTexture);
    }
}
