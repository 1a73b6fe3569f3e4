/*
 * Drives a popup through its states, with the real changes made in Update. Show starts the growth
 * and activates the object, Update grows the scale to 1 and then marks the popup active, and Hide
 * only asks for the switch-off.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Timing;

namespace PetHouse.Game.House.Panels;

/// <summary>A light popup that grows in when shown and switches off when hidden; the breeding windows build on it.</summary>
public abstract class PopupBase : Behaviour
{
    public PopupState defaultState = PopupState.BeginHide;
    public PopupState state;
    public float smoothTime = 0.1f;
    public float scale;
    public float velocity;

    protected override void Start()
    {
        state = defaultState;
        if (state == PopupState.BeginShow)
        {
            Show();
        }
        else if (state == PopupState.BeginHide)
        {
            Hide();
        }
    }

    public virtual void Init()
    {
    }

    public virtual void Show()
    {
        scale = 0f;
        state = PopupState.BeginShow;
        // The first growth step comes before activation, so the popup does not appear at the scale
        // left from its last showing.
        Grow();
        SceneObject.SetActive(true);
    }

    /// <summary>
    /// The object stays active until the next Update sees this state and deactivates it.
    /// </summary>
    public virtual void Hide() => state = PopupState.BeginHide;

    protected override void Update()
    {
        if (state == PopupState.BeginHide)
        {
            state = PopupState.Inactive;
            SceneObject.SetActive(false);
        }
        else if (state == PopupState.BeginShow)
        {
            Grow();
            if (scale >= 1f)
            {
                state = PopupState.Active;
            }
        }
    }

    private void Grow()
    {
        scale = MathX.SmoothDamp(scale, 1f, ref velocity, smoothTime, Time.DeltaTime);
        if (scale > 0.999f)
        {
            // The damped approach never quite arrives.
            scale = 1f;
        }

        Transform.LocalScale = new Vector3(scale);
    }
}
