using Engine.Cameras;
using Engine.Core;

namespace PetHouse.Game.House.Room;

/// <summary>
/// Holds an object that rides on the camera at one side of its view, a fixed distance in from the
/// edge, for whatever aspect the screen has: a tablet's view is narrower than a phone's.
/// </summary>
public class StayAtViewSide : Behaviour
{
    public Direction side = Direction.Left;

    /// <summary>World units from the view's edge to the object's middle.</summary>
    public float inset;

    private Camera? view;

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        view ??= Transform.Parent?.SceneObject.GetComponent<Camera>();
        if (view is null || !view.Orthographic)
        {
            return;
        }

        float x = (view.OrthographicSize * view.Aspect) - inset;
        Transform.LocalPosition = Transform.LocalPosition with { X = side == Direction.Left ? -x : x };
    }
}
