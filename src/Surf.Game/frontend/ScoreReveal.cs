using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The end card's moment: the score counts up from 0 as the card comes up, and a new best gets
/// its banner with a pop and the ribbons. Lives on the card, so it runs only while the card shows.</summary>
public sealed class ScoreReveal : Component
{
    /// <summary>How long the count takes, whatever the score.</summary>
    public const float CountSeconds = 1.1f;

    public UIText? score;
    public GameObject? newBest;
    int _target;
    bool _celebrate;
    float _t = CountSeconds;
    int _shown = -1;

    public bool IsCounting => _t < CountSeconds;

    public static ScoreReveal Build(Transform card, UIText score)
    {
        var reveal = card.gameObject.AddComponent<ScoreReveal>();
        reveal.score = score;
        var banner = UiKit.Badge(card, "NewBest", "New best!", Anchor.Top, new Vector2(200, -118), new Vector2(190, 46),
            Color.Hex(0xf43f5e), Color.White, 28);
        banner.bold = true;
        reveal.newBest = banner.gameObject;
        reveal.newBest.transform.localEulerAngles = new Vector3(0, 0, -8f);
        reveal.newBest.AddComponent<ToastPop>();
        reveal.newBest.SetActive(false);
        return reveal;
    }

    /// <summary>Starts the count toward <paramref name="value"/>; <paramref name="isNewBest"/> shows the banner when it lands.</summary>
    public void Play(int value, bool isNewBest)
    {
        _target = Math.Max(0, value);
        _celebrate = isNewBest;
        _t = 0f;
        _shown = -1;
        newBest?.SetActive(false);
        Show(0);
    }

    protected override void Update()
    {
        if (_t >= CountSeconds) return;
        _t += Time.unscaledDeltaTime;
        float k = MathF.Min(1f, _t / CountSeconds);
        // Fast at first, slowing into the final figure.
        float eased = 1f - (1f - k) * (1f - k) * (1f - k);
        Show((int)MathF.Round(_target * eased));
        if (k >= 1f && _celebrate && newBest != null)
        {
            newBest.SetActive(true);
            newBest.GetComponent<ToastPop>()?.Restart();
            EffLayer.instance.addcaidai();
        }
    }

    void Show(int value)
    {
        if (value == _shown || score == null) return;
        _shown = value;
        score.text = NumberText.Get(value);
    }
}
