using Tamlo;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;

/// <summary>The daily reward's part of the screens: taking the reward and the popup that shows it.</summary>
public sealed partial class UIManager
{
    private const int RewardStep = 5;

    public GameObject rewardUI = null!;

    /// <summary>
    /// Takes the reward when one is due: the popup counts it up, and the next reward time is stored at once with the
    /// reward as pending, which the popup credits when its count ends. A stored
    /// time that cannot be read abandons the grab with an error, granting and storing nothing.
    /// </summary>
    public void GrabDailyReward()
    {
        var keeper = DailyRewardController.Instance;
        bool due;
        try
        {
            due = keeper.CanRewardNow();
        }
        catch (FormatException e)
        {
            Log.Error($"Daily reward not granted: {e.Message}");
            return;
        }
        if (!due) return;
        var reward = RoundDownToStep(keeper.GetRandomReward());
        ShowRewardUI(reward);
        keeper.TakeReward(reward);
    }

    public void ShowRewardUI(int reward)
    {
        rewardUI.SetActive(true);
        rewardUI.RequireComponent<RewardUIController>().Reward(reward);
    }

    public void HideRewardUI() => rewardUI.RequireComponent<RewardUIController>().Close();

    /// <summary>The raw reward rounded down to a multiple of five (toward zero, as integer division does).</summary>
    internal static int RoundDownToStep(int raw) => raw / RewardStep * RewardStep;
}
