/*
 * Compares the money total with the last frame's in LateUpdate and, when it rose during an
 * unpaused run, has Launch take an idle coin from a pool that Build made. Fly then moves the
 * active coins and, as each one lands, hides it and restarts the counter's punch. A coin's active
 * flag alone marks it as flying, and its index is shared by _coins, _age and _from.
 */
using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>A coin taken on the sea flies from the surfer up into the money counter, which gives a small
/// punch as it lands. A few coins are made once and reused; a burst of pickups waits for a free one.</summary>
public sealed class CoinFlight : Component
{
    const int Coins = 8;
    const float FlightSeconds = 0.5f, CoinSize = 34f;

    public Transform? counter;
    public UIRect? target;
    readonly GameObject[] _coins = new GameObject[Coins];
    readonly float[] _age = new float[Coins];
    readonly Vector2[] _from = new Vector2[Coins];
    Canvas? _canvas;
    /// <summary>
    /// Below zero means no reading yet, so money already held on the first frame launches nothing.
    /// </summary>
    int _lastMoney = -1;
    ToastPop? _punch;

    public bool AnyFlying
    {
        get
        {
            for (int i = 0; i < Coins; i++) if (_coins[i].activeSelf) return true;
            return false;
        }
    }

    /// <summary>Builds the coins on the heads-up display, flying to <paramref name="counterIcon"/>.</summary>
    public static CoinFlight Build(Transform hud, GameObject counterIcon, Transform counterText)
    {
        var go = GameObject.Create("CoinFlight", hud);
        UIRect.Add(go, Vector2.Zero).Stretch();
        var flight = go.AddComponent<CoinFlight>();
        flight.target = counterIcon.GetComponent<UIRect>();
        flight.counter = counterText;
        flight._punch = counterText.gameObject.AddComponent<ToastPop>();
        for (int i = 0; i < Coins; i++)
        {
            var coin = UiKit.Coin(go.transform, Anchor.BottomLeft, Vector2.Zero, CoinSize);
            coin.name = "FlyingCoin" + i;
            coin.SetActive(false);
            flight._coins[i] = coin;
        }
        return flight;
    }

    protected override void LateUpdate()
    {
        _canvas ??= gameObject.GetComponentInParent<Canvas>();
        int money = GameController.money;
        bool running = GameController.isGameStart && !GameController.isGamePause;
        if (_lastMoney >= 0 && money > _lastMoney && running) Launch();
        // Recorded even when no run is on or no coin could start, so an old rise is not launched
        // later.
        _lastMoney = money;
        Fly();
    }

    /// <summary>
    /// Starts one coin however large the rise, and none while all eight are flying.
    /// </summary>
    void Launch()
    {
        if (_canvas == null || !GameController.HasInstance) return;
        var gc = GameController.Instance;
        if (gc._mainCame == null || gc._roleController == null) return;
        for (int i = 0; i < Coins; i++)
        {
            if (_coins[i].activeSelf) continue;
            var screen = gc._mainCame.WorldToScreenPoint(gc._roleController.transform.position + new Vector3(0, 1.2f, 0));
            // The start is fixed here in canvas units, so the coin does not follow the surfer
            // afterwards.
            _from[i] = _canvas.FromScreen(new Vector2(screen.X, screen.Y));
            _age[i] = 0f;
            _coins[i].SetActive(true);
            Place(i, _from[i], 1f);
            return;
        }
    }

    void Fly()
    {
        if (target == null) return;
        // Read every frame, so coins in the air still meet a counter that moves.
        target.GetCanvasRect(out var min, out var max);
        var to = (min + max) / 2f;
        for (int i = 0; i < Coins; i++)
        {
            if (!_coins[i].activeSelf) continue;
            _age[i] += Time.unscaledDeltaTime;
            float k = MathF.Min(1f, _age[i] / FlightSeconds);
            if (k >= 1f)
            {
                _coins[i].SetActive(false);
                _punch?.Restart();
                continue;
            }
            // A curve that rises first and then sweeps into the counter, speeding up as it goes.
            float e = k * k;
            // The bend lies straight above the start at the counter's height. From (100, 100) to
            // (300, 500) at 0.25 seconds, k is 0.5 and e 0.25, giving a (100, 200), b (150, 500)
            // and the coin at (112.5, 275), scaled to 0.825.
            var bend = new Vector2(_from[i].X, to.Y);
            var a = Vector2.Lerp(_from[i], bend, e);
            var b = Vector2.Lerp(bend, to, e);
            Place(i, Vector2.Lerp(a, b, e), 1f - 0.35f * k);
        }
    }

    void Place(int i, Vector2 canvasPoint, float scale)
    {
        var t = _coins[i].transform;
        t.localPosition = new Vector3(canvasPoint.X - CoinSize / 2f, canvasPoint.Y - CoinSize / 2f, 0);
        t.localScale = new Vector3(scale, scale, 1f);
    }
}
