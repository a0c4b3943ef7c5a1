using System.Globalization;
using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.Tweening;
using BallSiege.Engine.UI;
using BallSiege.Utilities;

namespace BallSiege.Game;

/// <summary>The money balance of the game scene and the only code that reads or writes its stored key. Every accepted
/// change is applied and stored at once; its feedback (coins flying to the counter, a colour flash and the counter
/// counting) follows as one tween sequence.</summary>
/// <remarks>The balance belongs to this component, so a scene built on another store (another test, a reloaded
/// level) starts from its own store and shares nothing.</remarks>
public sealed class MoneySystem : Component
{
    /// <summary>Stored-settings key of the balance.</summary>
    public const string MoneyKey = "Core.Money";

    /// <summary>Coins of a canvas burst, whatever the amount gained.</summary>
    public const int CoinsPerBurst = 25;

    private const int BurstsAtOnce = 8;

    /// <summary>The balance, 0 or more; only this component sets it.</summary>
    public int Money { get; private set; }

    /// <summary>Test mode: creation starts from <see cref="TestMoney"/> instead of the stored balance. Only an edit of
    /// the tuned values (<see cref="IsTest"/>) sets it; the game never does.</summary>
    internal bool Test { get; set; }

    /// <summary>Start balance in test mode.</summary>
    internal int TestMoney { get; set; }

    /// <summary>Notifications the scene listens to.</summary>
    public MoneyEvents moneyEvents;

    /// <summary>Tuned value copied into <see cref="Test"/> when the tuned values are edited.</summary>
    public bool test;

    /// <summary>Tuned value copied into <see cref="TestMoney"/>.</summary>
    public int testMoney;

    /// <summary>Raised with the new balance after every accepted change (the upgrade cards listen to it).</summary>
    public event Action<int>? BalanceChanged;

    private readonly Queue<RectTransform> _itemsQueue = new();

    /// <summary>The money counter label.</summary>
    public UiText moneyUI = null!;

    /// <summary>Coins made for the pool at the first frame.</summary>
    public int maxItems = 30;

    /// <summary>The coin icon copied into the pool.</summary>
    public GameObject? coinTemplate;

    /// <summary>The money counter that coins fly to; child 1 of its child 0 is the icon that pops.</summary>
    public RectTransform? target;

    /// <summary>Shortest flight to the counter, seconds.</summary>
    public float minRandomDuration = 0.5f;

    /// <summary>Longest flight to the counter, seconds.</summary>
    public float maxRandomDuration = 0.9f;

    /// <summary>Where canvas bursts start.</summary>
    public RectTransform? startPoint;

    /// <summary>Scatter slots: coin i of a canvas burst first flies to entry i.</summary>
    public RectTransform[] offsets = Array.Empty<RectTransform>();

    /// <summary>Parent of the pooled coins.</summary>
    public Transform? instanceHolder;

    private Camera? _camera;

    // Money changes come often (every part that lands in the water): their tweens' callbacks are made once here, and
    // the start of each counting tween is kept in a pooled holder, so a change allocates nothing of its own.
    private static readonly Func<Color> White = static () => Color.White;
    private Action<Color> _setLabelColor = null!;
    private Action _resetLabelColor = null!;
    private Action<int> _setCount = null!;
    private Action<object> _flyToCounter = null!;
    private Action<object> _arrive = null!;
    private Action<object> _resetIcon = null!;
    private Action<object> _countDone = null!;
    private readonly Stack<CountStart> _countStarts = new();

    // The start of one counting tween, read when the tween starts (after the flash's lead).
    private sealed class CountStart
    {
        public int Value;
        public readonly Func<int> Read;

        public CountStart() => Read = () => Value;
    }

    /// <summary>The canvas the coins are placed on.</summary>
    public RectTransform? canvas;

    /// <summary>World point of the test burst.</summary>
    public Transform? _pos;

    /// <summary>Game-clock time of the last accepted world-positioned change.</summary>
    public float stored;

    /// <summary>Least time in seconds between two accepted world-positioned changes.</summary>
    public float delay = 0.07f;

    // Counting holders made at creation.
    private const int CountStartsMade = 16;

    // Numbers above the balance whose texts are made at load.
    private const int WarmedAbove = 500;

    /// <summary>Free coins in the pool.</summary>
    public int FreeCoins => _itemsQueue.Count;

    /// <summary>Notifications without arguments raised when money goes up or down.</summary>
    public struct MoneyEvents
    {
        /// <summary>A change with a positive amount was applied.</summary>
        public Action? moneyIncreaseEvent;

        /// <summary>A change with a negative amount was applied.</summary>
        public Action? moneyDecreaseEvent;
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        _camera = Camera.Main(Scene);
        _setLabelColor = c => moneyUI.Color = c;
        _resetLabelColor = () => moneyUI.Color = Color.White;
        _setCount = v => moneyUI.Text = NumberText.Of(v);
        _flyToCounter = coin => FlyToCounter((RectTransform)coin);
        _arrive = coin => Arrive((RectTransform)coin);
        _resetIcon = icon => ((Transform)icon).LocalScale = Vector3.One;
        _countDone = start => _countStarts.Push((CountStart)start);
        // World changes come at most every `delay` (0.07 s) and a count lasts 1.05 s: about this many run at once.
        for (int i = 0; i < CountStartsMade; i++) _countStarts.Push(new CountStart());
        int start = Test ? TestMoney : Scene.Settings.GetInt(MoneyKey);
        Money = start < 0 ? 0 : start; // nothing is written back
    }

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        PrepareItems();
        // A burst's sequence holds all its coins' flights, and several bursts fly at once at a wall.
        Scene.Tweens.ReserveSequences(BurstsAtOnce, CoinsPerBurst + 4);
        // The counter counts through the numbers near the balance during the level: their texts are made now.
        NumberText.Warm(0, Money + WarmedAbove);
        moneyUI.Text = NumberText.Of(Money);
    }

    /// <inheritdoc />
    protected override void OnEdited() => IsTest();

    /// <summary>Copies the tuned test values into the test mode.</summary>
    public void IsTest()
    {
        Test = test;
        TestMoney = testMoney;
    }

    /// <summary>Changes the balance by a signed amount (never below 0), with its feedback; while this component is
    /// disabled nothing happens.</summary>
    public void ChangeCoins(int value)
    {
        if (IsActiveAndEnabled) ChangeCoinInstance(value);
    }

    /// <summary>Takes <paramref name="amount"/> from the balance; an amount above the balance (or below 0), or a
    /// disabled balance, is refused and changes nothing.</summary>
    public bool Spend(int amount)
    {
        if (amount < 0 || amount > Money || !IsActiveAndEnabled) return false;
        ChangeCoinInstance(-amount);
        return true;
    }

    /// <summary>Applies and stores a change, then plays its feedback: coins for a gain, a flash, the counter.</summary>
    public void ChangeCoinInstance(int value) => Apply(value, world: false, default);

    /// <summary>A change with one coin flying from a world point; a change within <see cref="delay"/> of the last
    /// accepted one is ignored altogether.</summary>
    public void ChangeCoinInstanceWorld(int value, Vector3 position)
    {
        float now = Scene.Clock.Time;
        if (!(now > stored + delay)) return;
        stored = now;
        Apply(value, world: true, position);
    }

    private void Apply(int value, bool world, Vector3 position)
    {
        if (value > 0) moneyEvents.moneyIncreaseEvent?.Invoke();
        else if (value < 0) moneyEvents.moneyDecreaseEvent?.Invoke();

        var tweens = Scene.Tweens;
        var s = tweens.Sequence();
        int old = Money;
        // In 64 bits: a large balance plus a gain saturates instead of wrapping round to a negative that would clamp to 0.
        // The change is applied to the stored balance (never a copy from memory written back), in the caller's open
        // transaction when there is one; a change of 0 stores the balance shown again.
        Money = Test || value == 0 ? (int)Math.Clamp((long)old + value, 0, int.MaxValue) : Scene.Settings.Add(MoneyKey, value, 0, int.MaxValue);
        if (value > 0)
        {
            if (!world)
            {
                var p = startPoint?.Transform.LocalPosition ?? Vector3.Zero;
                s.Append(AddCoinsCanvas(new Vector2(p.X, p.Y), CoinsPerBurst));
            }
            else if (AddCoinsWorldCanvas(position, value) is { } coin)
            {
                s.Append(coin);
            }
        }
        var to = value > 0 ? Color.Green : value < 0 ? Color.Red : Color.White;
        s.AppendInterval(0.25f);
        // The flash always starts from white, whatever colour an earlier flash has left the label in.
        s.Append(tweens.To(White, _setLabelColor, to, 0.4f).OnComplete(_resetLabelColor));
        s.Join(TweenCoin(old, Money));
        if (Test || value == 0) Scene.Settings.SetInt(MoneyKey, Money);
        BalanceChanged?.Invoke(Money);
    }

    /// <summary>The counter tween: the label counts from <paramref name="currentValue"/> to <paramref name="newValue"/>
    /// (0 if negative) over 0.8 s.</summary>
    public Tween TweenCoin(int currentValue, int newValue)
    {
        var start = _countStarts.Count > 0 ? _countStarts.Pop() : new CountStart();
        start.Value = currentValue;
        // The holder goes back to the pool when the count is done; a count killed first leaves it to the collector.
        return Scene.Tweens.To(start.Read, _setCount, newValue < 0 ? 0 : newValue, 0.8f).OnComplete(_countDone, start);
    }

    /// <summary>Fills the coin pool with <see cref="maxItems"/> inactive copies of the coin template.</summary>
    public void PrepareItems()
    {
        if (coinTemplate is null || instanceHolder is null) return;
        for (int i = 0; i < maxItems; i++)
        {
            var coin = Scene.Instantiate(coinTemplate, instanceHolder);
            coin.Transform.LocalRotation = Quaternion.Identity;
            coin.Transform.LocalPosition = Vector3.Zero;
            coin.SetActive(false);
            var rt = coin.Get<RectTransform>() ?? coin.Add<RectTransform>();
            _itemsQueue.Enqueue(rt);
        }
    }

    /// <summary>A burst of up to <paramref name="amount"/> coins from <paramref name="position"/> out to the scatter
    /// slots; each then flies to the counter on its own. The returned sequence holds the fly-outs.</summary>
    public Sequence AddCoinsCanvas(Vector2 position, int amount)
    {
        var tweens = Scene.Tweens;
        var s = tweens.Sequence();
        for (int i = 0; i < amount; i++)
        {
            if (_itemsQueue.Count == 0) break;
            var coin = _itemsQueue.Dequeue();
            if (coin.GameObject.IsDestroyed) break;
            coin.GameObject.SetActive(true);
            tweens.RotateLocal(coin.Transform, new Vector3(0, 0, Scene.Random.Range(0, 270)), 0.5f);
            coin.Transform.LocalPosition = new Vector3(position.X, position.Y, 0);
            // With fewer slots than coins the slots are shared in turn.
            var slot = offsets.Length > 0 ? offsets[i % offsets.Length].Transform.LocalPosition : new Vector3(position, 0);
            s.Join(tweens.MoveLocal(coin.Transform, slot, 0.6f).SetEase(Ease.InSine).OnComplete(_flyToCounter, coin));
        }
        return s;
    }

    /// <summary>One coin that starts over the screen point of a world position; null when no coin is free.</summary>
    public Sequence? AddCoinsWorldCanvas(Vector3 position, int amount)
    {
        _ = amount; // one coin flies whatever the amount
        if (_itemsQueue.Count == 0) return null;
        var tweens = Scene.Tweens;
        var s = tweens.Sequence();
        var coin = _itemsQueue.Dequeue();
        coin.GameObject.SetActive(true);
        PlaceOverWorldPoint(coin, position);
        tweens.RotateLocal(coin.Transform, new Vector3(0, 0, Scene.Random.Range(0, 270)), 0.5f);
        s.Join(tweens.MoveLocal(coin.Transform, coin.Transform.LocalPosition, 0f).OnComplete(_flyToCounter, coin));
        return s;
    }

    /// <summary>Tries the coin animation: one coin spins over the test point for 0.6 s and flies to the counter.</summary>
    public void TestInstantiate()
    {
        if (_itemsQueue.Count == 0) return;
        var tweens = Scene.Tweens;
        var coin = _itemsQueue.Dequeue();
        coin.GameObject.SetActive(true);
        PlaceOverWorldPoint(coin, _pos?.Position ?? Vector3.Zero);
        tweens.RotateLocal(coin.Transform, new Vector3(0, 0, Scene.Random.Range(0, 270)), 0.5f);
        tweens.MoveLocal(coin.Transform, coin.Transform.LocalPosition, 0.6f).SetEase(Ease.InSine).OnComplete(_flyToCounter, coin);
    }

    private void FlyToCounter(RectTransform coin)
    {
        var tweens = Scene.Tweens;
        float d = Scene.Random.Range(minRandomDuration, maxRandomDuration);
        tweens.RotateLocal(coin.Transform, new Vector3(0, 0, 360), d);
        tweens.Scale(coin.Transform, 0.7f, d);
        var end = target?.Transform.LocalPosition ?? coin.Transform.LocalPosition;
        tweens.MoveLocal(coin.Transform, end, d).SetEase(Ease.InOutBack).OnComplete(_arrive, coin);
    }

    private void Arrive(RectTransform coin)
    {
        Scene.Audio.Play(GameSounds.CoinArrived);
        if (target is not null && target.Transform.ChildCount > 0 && target.Transform.GetChild(0).ChildCount > 1)
        {
            var icon = target.Transform.GetChild(0).GetChild(1);
            var tweens = Scene.Tweens;
            icon.LocalScale = new Vector3(1f, 1f, icon.LocalScale.Z);
            tweens.ScaleAxis(icon, 0, 1.3f, 0.3f).SetEase(Ease.OutElastic);
            tweens.ScaleAxis(icon, 1, 1.3f, 0.3f).SetEase(Ease.OutElastic).OnComplete(_resetIcon, icon);
        }
        coin.GameObject.SetActive(false);
        _itemsQueue.Enqueue(coin);
    }

    private void PlaceOverWorldPoint(RectTransform element, Vector3 worldPoint)
    {
        // The camera taken at creation while it is the view; once the ending camera has taken over, that one.
        var cam = _camera is { IsActiveAndEnabled: true } ? _camera : Camera.Main(Scene);
        if (cam is null || canvas is null) return;
        A.WorldToCanvasPoint(element, worldPoint, canvas, cam);
    }
}
