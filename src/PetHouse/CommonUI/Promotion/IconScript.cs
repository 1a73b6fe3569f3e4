using Engine.Core;
using Engine.Rendering;
using Engine.Timing;
using Engine.UI;

namespace PetHouse.CommonUI.Promotion;

/// <summary>A rotating icon that crossfades every few seconds to the picture its supplier gives.</summary>
public sealed class IconScript : Behaviour
{
    public const float INTERVAL = 3f;

    public Image? newIcon;
    public RawImage? image;

    private Texture? _defaultIcon;
    private Func<DisplayModel?>? mGetTextureAction;

    // Starts past the interval so the first frame changes the picture.
    private float t = 11f;
    private float p;
    private Material? mMat;
    private Texture? targetTex;
    private Texture? mainTex;

    public void SetAction(Func<DisplayModel?>? action, Texture? defaultIcon)
    {
        mGetTextureAction = action;
        if (image != null)
        {
            image.Texture = defaultIcon;
        }

        _defaultIcon = defaultIcon;
    }

    public void OnClicked() => _ = mGetTextureAction?.Invoke();

    protected override void Awake() => image ??= GetComponent<RawImage>();

    protected override void Update()
    {
        if (t > INTERVAL)
        {
            t = 0f;
            ChangeTexture();
        }

        mMat?.SetFloat("_Progress", p);
        if (targetTex != null && !string.IsNullOrEmpty(targetTex.Name))
        {
            p += Time.DeltaTime;
        }

        t += Time.DeltaTime;
    }

    public void ChangeTexture()
    {
        DisplayModel? m = mGetTextureAction?.Invoke();
        if (m?.icon == null || string.IsNullOrEmpty(m.icon.Name) || image == null)
        {
            return;
        }

        // The pictures stay with whoever supplied them: the promotion's image cache hands the same
        // texture to every icon, so releasing the one faded from would blank the others.
        p = 0f;
        mainTex = targetTex ?? image.Texture;
        targetTex = m.icon;
        if (mMat == null)
        {
            mMat = image.Material is { } shared ? new Material(shared) : new Material("UI/IconCrossfade");
            image.Material = mMat;
        }

        image.Texture = mainTex;
        mMat.SetTexture("_MainTex", mainTex);
        mMat.SetTexture("_ToTex", targetTex);
        newIcon?.SceneObject.SetActive(m.isNew);
    }
}
