using System.Globalization;
using Engine.Core;
using Engine.UI;

namespace PetHouse.Game.Infrastructure;

/// <summary>
/// A fill image with a percentage label that reports its value every frame until it is full, then
/// reports done once, the frame after, and lets go of every handler.
/// </summary>
public sealed class ProgressBar : Behaviour
{
    public delegate void ValueChange(float percentage);

    public delegate void ProgressDone();

    public Image? m_fillImage;
    public Text? m_fillText;
    public float m_value;
    public bool m_isDone;

    private bool initialized;

    public event ValueChange? OnChangeEvent;

    public event ProgressDone? OnDoneEvent;

    public float Value
    {
        get => m_value;
        set => m_value = value;
    }

    public void OnChange(ValueChange handler) => OnChangeEvent += handler;

    public void OnDone(ProgressDone handler) => OnDoneEvent += handler;

    /// <summary>Takes the image and label of its own object; also done by the loader before the bar's own creation call.</summary>
    public void Initialize()
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
        m_fillImage = GetComponent<Image>();
        m_fillText = GetComponent<Text>();
        m_value = 0f;
        m_isDone = false;
    }

    protected override void Awake() => Initialize();

    protected override void Update()
    {
        if (m_isDone)
        {
            OnDoneEvent?.Invoke();
            OnDoneEvent = null;
            OnChangeEvent = null;
            return;
        }

        int percent = (int)(m_value * 100f);
        OnChangeEvent?.Invoke(percent);
        if (m_fillImage != null)
        {
            m_fillImage.FillAmount = m_value;
        }

        if (m_fillText != null)
        {
            m_fillText.Value = m_value > 1f ? " Done!" : percent.ToString(CultureInfo.InvariantCulture) + "%";
        }

        m_isDone = m_value >= 1f;
    }
}
