/*
 * Advances a clock each frame, gets the rim strength for that time from StrengthAt and writes it
 * to the material. Awake saves the settings that reset later restores, so reset relies on Awake
 * having run.
 */
using Engine.Rendering;
using Engine.Timing;

namespace PetHouse.Game.House.Room;

/// <summary>Fades a rim strength in, holds it, and lets it fall (without a lower limit).</summary>
public class SM_TransRimShaderInOut : BaseRecycleAbleEffect
{
    public float Str = 1f;
    public float FadeIn = 1f;
    public float Stay = 1f;
    public float FadeOut = 1f;
    public float mTimeGoes;
    public float mCurrStr;
    public float[] values = new float[4];

    protected override void Awake() => values = [Str, FadeIn, Stay, FadeOut];

    private Material? RendererMaterial => SceneObject.GetComponent<Renderer>()?.Material;

    public override void doEffect() => RendererMaterial?.SetFloat("_AllPower", mCurrStr);

    /// <summary>The strength at <paramref name="t"/> seconds.</summary>
    public float StrengthAt(float t)
    {
        if (t < FadeIn)
        {
            return t * Str / FadeIn;
        }

        if (t > FadeIn + Stay)
        {
            // With the defaults the strength is 1 until second 2, 0 at second 3 and -1 at second
            // 4.
            return Str - (t - FadeIn - Stay) / FadeOut;
        }

        // At exactly t == FadeIn the last computed strength is kept. A FadeIn of 0 never reaches
        // the division above, as t starts at 0.
        return t > FadeIn ? Str : mCurrStr;
    }

    protected override void Update()
    {
        mTimeGoes += Time.DeltaTime;
        mCurrStr = StrengthAt(mTimeGoes);
        RendererMaterial?.SetFloat("_AllPower", mCurrStr);
    }

    public override void reset()
    {
        mCurrStr = values[0];
        FadeIn = values[1];
        Stay = values[2];
        FadeOut = values[3];
        mTimeGoes = 0f;
    }
}
