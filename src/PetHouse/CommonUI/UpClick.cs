using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace PetHouse.CommonUI;

/// <summary>
/// The framework's press-scale click: the object shrinks to 0.8 while pressed and springs back
/// after release; the click runs when it is back, 0.2 s after the release. Binding again
/// replaces the previous click.
/// </summary>
public sealed class UpClick : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const string TweenId = "common_button_rotate";

    private Action<SceneObject, PointerEventData>? onClick;
    private bool doScale;

    public static UpClick Bind(SceneObject target, Action<SceneObject, PointerEventData> onClick, bool doScale)
    {
        UpClick click = target.GetOrAddComponent<UpClick>();
        click.onClick = onClick;
        click.doScale = doScale;
        return click;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (doScale)
        {
            Transform.TweenLocalScale(new Vector3(0.8f), 0.1f).SetEase(Ease.InBack).SetTarget(Transform);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        Action<SceneObject, PointerEventData>? click = onClick;
        Transform.TweenLocalScale(Vector3.One, 0.1f)
            .SetEase(Ease.OutBack)
            .SetDelay(0.1f)
            .SetId(TweenId)
            .SetTarget(Transform)
            .OnComplete(() =>
            {
                // The dialog may have gone while the button sprang back.
                if (this != null && SceneObject.IsLive)
                {
                    click?.Invoke(SceneObject, eventData);
                }
            });
    }
}
