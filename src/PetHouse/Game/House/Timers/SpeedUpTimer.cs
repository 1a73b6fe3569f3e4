/*
 * Fills two TimerCanvas views from a Timer's start, target and skipped minutes. Init computes both
 * once and does not keep them running, so it must be called again to refresh them. Texts go
 * through Timer.FormatLeft, bars through BarX.
 */
using System.Numerics;
using Engine.Core;
using Engine.Timing;

namespace PetHouse.Game.House.Timers;

/// <summary>The egg speed-up popup's two countdowns: the time left now and after one more video.</summary>
public class SpeedUpTimer : Behaviour
{
    /// <summary>Bar travel: -158 is empty, 0 is full.</summary>
    public const float BarWidth = 158f;

    public TimerCanvas? timer;
    public TimerCanvas? timerSpeedUp;
    public float speedUpTime = 15f;

    /// <summary>Minutes one video skips from <paramref name="leftSeconds"/>: 30 % from 67 minutes up, else 20.</summary>
    public static double VideoSkipMinutes(double leftSeconds)
    {
        double leftMinutes = leftSeconds / 60.0;
        // At 66 minutes left the skip is 20, at 67 it is 20.1 and at 100 it is 30, so the two
        // rules nearly meet at the limit.
        return leftMinutes >= 67.0 ? leftMinutes * 0.3 : 20.0;
    }

    public void Init(Timer source, int doubleSkipTime)
    {
        DateTime now = Clock.Now;
        // Minutes already skipped count as elapsed, as in Timer.SkippedNow.
        DateTime skippedNow = now.AddMinutes(source.skipMinutes);
        double left = (source.targetTime - skippedNow).TotalSeconds;
        double total = (source.targetTime - source.startTime).TotalSeconds;
        if (timer?.timeLeft is not null)
        {
            timer.timeLeft.Value = Timer.FormatLeft(left);
        }

        if (total > 0 && timer?.maskedProgress is not null)
        {
            timer.maskedProgress.LocalPosition = new Vector3(BarX((skippedNow - source.startTime).TotalSeconds, total), 0f, 0f);
        }

        double skip = VideoSkipMinutes(left);
        double leftAfter = (source.targetTime - skippedNow.AddMinutes(skip)).TotalSeconds;
        if (timerSpeedUp is null)
        {
            return;
        }

        if (leftAfter > 0)
        {
            if (timerSpeedUp.timeLeft is not null)
            {
                timerSpeedUp.timeLeft.Value = Timer.FormatLeft(leftAfter);
            }

            // The bar previews the double skip (half of what is left) when a credit is there.
            double barSkipSeconds = doubleSkipTime > 0 && left >= 2400
                ? Math.Ceiling(left / 120.0) * 60.0
                : 20 * 60.0;
            // Elapsed plus skip stays below total: this branch means more than 20 minutes are
            // left, and the half-skip applies only from 40 minutes. A zero total would divide by
            // zero in BarX.
            if (total > 0 && timerSpeedUp.maskedProgress is not null)
            {
                double elapsed = (skippedNow - source.startTime).TotalSeconds + barSkipSeconds;
                timerSpeedUp.maskedProgress.LocalPosition = new Vector3(BarX(elapsed, total), 0f, 0f);
            }
        }
        else
        {
            if (timerSpeedUp.timeLeft is not null)
            {
                timerSpeedUp.timeLeft.Value = "00:00";
            }

            if (timerSpeedUp.maskedProgress is not null)
            {
                // Zero is the full bar.
                timerSpeedUp.maskedProgress.LocalPosition = Vector3.Zero;
            }
        }
    }

    /// <summary>
    /// With 300 of 1200 seconds elapsed, 0.25 * 158 - 158 gives -118.5, a quarter full.
    /// </summary>
    private static float BarX(double elapsedSeconds, double totalSeconds) =>
        (float)(elapsedSeconds / totalSeconds * BarWidth - BarWidth);
}
