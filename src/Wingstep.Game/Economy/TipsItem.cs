using Wingstep.Engine.Core;
using Wingstep.Engine.Ui;

/// <summary>One toast tip: fully visible for a second, then fading out over the next, then back to its pool.</summary>
public sealed class TipsItem : Component
{
    public const float ShowSeconds = 2.0f;

    public GroupOpacity group = null!;
    public Label text = null!;
    public TipsPool pool = null!;
    public float current = 1.0f;

    public void Show(string tips)
    {
        current = ShowSeconds;
        group.Alpha = 1;
        text.Text = tips;
        GameObject.SetActive(true);
    }

    public void Recovery()
    {
        GameObject.SetActive(false);
        pool.Recovery(this);
    }

    protected override void OnUpdate()
    {
        if (current <= 0) return;
        // Real time: a tip shown over a run held by a popup (a refused purchase, say) still fades.
        current -= Time.RealDelta;
        group.Alpha = current;
        if (current <= 0) Recovery();
    }
}
