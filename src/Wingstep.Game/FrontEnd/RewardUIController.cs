/*
 * Runs the reward popup as one routine that moves through shake, burst, count, credit and
 * congratulation, handing control back to the engine at each wait. Reward starts it with the
 * amount to count, and the same amount goes to DailyRewardController at the end of the count. The
 * isRewarding flag ties the methods together: the routine holds it from its first step to its
 * last, and both Reward and Close return early while it is set.
 */
using System.Globalization;
using System.Numerics;
using Wingstep.Engine.Animation;
using Wingstep.Engine.Core;
using Wingstep.Engine.Routines;
using Wingstep.Engine.Ui;

namespace Tamlo;

/// <summary>
/// The reward popup's show: the gift box shakes and bursts, the reward counts up with a tick per coin, the coins
/// are credited once the count is done, and a congratulation follows. While it runs, a second reward and closing
/// are ignored.
/// </summary>
public sealed class RewardUIController : Component
{
    private const float ShakeSeconds = 2.0f;
    private const float ShakeStepSeconds = 0.07f;
    private const float ShakeDegrees = 10f;
    private const float ShakeScaleMin = 0.9f;
    private const float ShakeScaleMax = 1.3f;
    private const float BurstSeconds = 0.15f;
    /// <summary>
    /// Divisor of the burst's progress, longer than BurstSeconds, so the growth is cut off before t
    /// reaches 0.15 / 0.2 = 0.75.
    /// </summary>
    private const float BurstFullSeconds = 0.2f;
    private const float BurstScale = 20f;
    private const float CountStepSeconds = 0.03f;
    private const float AfterCreditSeconds = 0.2f;
    private const float CongratulationSeconds = 3.0f;

    public GameObject animatedGiftBox = null!;
    public GameObject congratsText = null!;
    public GameObject sunburst = null!;
    public GameObject reward = null!;
    public Label rewardText = null!;
    public bool isRewarding;

    public void Reward(int rewardValue)
    {
        if (isRewarding) return;
        StartRoutine(CRPlayRewardAnim(rewardValue));
    }

    public void Close()
    {
        if (isRewarding) return;
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Does not test isRewarding itself; Reward does that before starting it.
    /// </summary>
    public IEnumerator<Wait> CRPlayRewardAnim(int rewardValue)
    {
        isRewarding = true;
        congratsText.SetActive(false);
        reward.SetActive(false);
        sunburst.SetActive(false);
        animatedGiftBox.SetActive(true);
        var box = animatedGiftBox.Transform;

        var start = Time.Game;
        while (Time.Game - start < ShakeSeconds)
        {
            // Tilt and scale are set afresh before the first wait, which also overwrites what an
            // earlier burst left on the box.
            box.LocalRotation = EulerAngles.ToRotation(new Vector3(0f, 0f, Random.Range(-ShakeDegrees, ShakeDegrees)));
            var x = Random.Range(ShakeScaleMin, ShakeScaleMax);
            var y = Random.Range(ShakeScaleMin, ShakeScaleMax);
            var z = Random.Range(ShakeScaleMin, ShakeScaleMax);
            box.LocalScale = new Vector3(x, y, z);
            yield return Wait.Seconds(ShakeStepSeconds);
        }

        start = Time.Game;
        // The last random shake scale, so the growth starts without a jump. From 1 it stays below
        // 1 + 19 * 0.75 = 15.25.
        var s0 = box.LocalScale;
        while (Time.Game - start < BurstSeconds)
        {
            var t = MathF.Min((Time.Game - start) / BurstFullSeconds, 1f);
            box.LocalScale = s0 + (new Vector3(BurstScale) - s0) * t;
            yield return Wait.NextFrame;
        }

        animatedGiftBox.SetActive(false);
        reward.SetActive(true);
        var sounds = SoundManager.Instance;
        // A reward of 25 takes at least 25 * 0.03 = 0.75 seconds; zero or less skips the loop and
        // leaves the label's old text.
        for (var i = 1; i <= rewardValue; i++)
        {
            rewardText.Text = i.ToString(CultureInfo.InvariantCulture);
            sounds.PlaySound(sounds.tick, true, 1.0f);
            yield return Wait.Seconds(CountStepSeconds);
        }

        // The reward was stored as pending when it was taken; crediting clears it in the same save.
        DailyRewardController.Instance.CreditReward(rewardValue);
        yield return Wait.Seconds(AfterCreditSeconds);

        sounds.PlaySound(sounds.rewarded, true, 1.0f);
        congratsText.SetActive(true);
        sunburst.SetActive(true);
        reward.RequireComponent<Animator>().SetTrigger("Reward");
        yield return Wait.Seconds(CongratulationSeconds);

        // Cleared only after the congratulation's wait, so Close works from here on.
        isRewarding = false;
    }
}
