using Engine.Core;
using Engine.UI;

namespace PetHouse.CommonUI;

/// <summary>Calls one handler on every pointer click of its object; setting the handler replaces the old one.</summary>
public sealed class TapListener : Behaviour, IPointerClickHandler
{
    public Action<SceneObject>? OnTap { get; set; }

    public static TapListener Get(SceneObject target) => target.GetOrAddComponent<TapListener>();

    public void OnPointerClick(PointerEventData eventData) => OnTap?.Invoke(SceneObject);
}
