using Engine.Cameras;
using Engine.Core;
using Engine.Input;
using Engine.Physics;

namespace KRLibraryEngynUGUI;

/// <summary>
/// Hit-tests each press against the 3D colliders under the pointer; the nearest object with a
/// listener gets click and down at once, and up at the next release wherever it happens.
/// </summary>
public class ColliderEventChecker : Behaviour
{
    private ColliderEventTriggerListener? mListener;

    public ColliderEventTriggerListener? Listener => mListener;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0) && !InputTool.CheckMouseOnUI())
        {
            Press();
            return;
        }

        if (Input.GetMouseButtonUp(0) && mListener != null)
        {
            ColliderEventTriggerListener released = mListener;
            mListener = null;
            released.FixedOnMouseUp();
        }
    }

    private void Press()
    {
        Camera? camera = Camera.Main;
        if (camera == null)
        {
            return;
        }

        RaycastHit[] hits = Physics.RaycastAll(camera.ScreenPointToRay(Input.MousePosition), float.MaxValue, Physics.AllLayers, QueryTriggerInteraction.Collide);
        foreach (RaycastHit hit in hits.OrderBy(static h => h.Distance))
        {
            mListener = hit.SceneObject.GetComponent<ColliderEventTriggerListener>();
            if (mListener != null)
            {
                mListener.FixedOnMouseUpAsButton();
                mListener.FixedOnMouseDown();
                break;
            }
        }
    }
}
