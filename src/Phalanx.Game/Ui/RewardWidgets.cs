using System.Collections;
using System.Globalization;
using System.Numerics;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Ui;

/// <summary>A progress bar of the package: a component whose child "bar" is stretched to value / max.</summary>
public sealed class UiProgress
{
    public readonly UiComponent View;
    private float max = 100f, value;
    private readonly float fullWidth;

    private UiProgress(UiComponent view)
    {
        View = view;
        fullWidth = view.GetChild("bar")?.Width ?? view.Width;
    }

    /// <summary>The bar state kept on the component itself, so every screen sees the same one.</summary>
    public static UiProgress Of(UiComponent view)
    {
        if (view.Data is UiProgress p) return p;
        p = new UiProgress(view);
        view.Data = p;
        p.Refresh();
        return p;
    }

    public float Max { get => max; set { max = value; Refresh(); } }
    public float Value { get => value; set { this.value = value; Refresh(); } }

    public UiTweener TweenValue(float from, float to, float duration) => UiTweens.To(this, from, to, duration, v => Value = v);

    public void Kill() => UiTweens.Kill(this);

    private void Refresh()
    {
        var bar = View.GetChild("bar");
        if (bar == null) return;
        float f = max <= 0 ? 0 : Math.Clamp(value / max, 0f, 1f);
        bar.Width = fullWidth * f;
        if (View.GetChild("title") is UiText t)
            t.Text = MathF.Round(value).ToString(CultureInfo.InvariantCulture) + "/" + MathF.Round(max).ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Binds a small reward template ("RewardSmall" style).</summary>
public sealed class UI_RewardSmall
{
    public UiComponent? view;
    public UiController? m_Type;
    public UiLoader? m_Bg;
    public UiLoader? m_LootICON;
    public UiText? m_LootNumber;
    public UiText? m_Add;

    public UI_RewardSmall(UiComponent? aView)
    {
        view = aView;
        if (aView == null) return;
        m_Type = aView.GetController("Type");
        m_Bg = aView.GetChild<UiLoader>("Bg");
        m_LootICON = aView.GetChild<UiLoader>("icon");
        m_LootNumber = aView.GetChild<UiText>("title");
        m_Add = aView.GetChild<UiText>("+");
    }
}

/// <summary>Binds a reward template ("Reward" style).</summary>
public class UI_Reward
{
    public UiComponent? view;
    public UiController? m_Type;
    public UiLoader? m_Bg;
    public UiText? m_Add;
    public UiLoader? m_Icon;
    public UiText? m_Title;

    public UI_Reward(UiComponent? aView)
    {
        view = aView;
        if (aView == null) return;
        m_Type = aView.GetController("Type");
        m_Bg = aView.GetChild<UiLoader>("Bg");
        m_Add = aView.GetChild<UiText>("+");
        m_Icon = aView.GetChild<UiLoader>("icon");
        m_Title = aView.GetChild<UiText>("title");
    }

    public void Show() { if (view != null) view.Visible = true; }
    public void Hide() { if (view != null) view.Visible = false; }
}

/// <summary>Binds the reward object inside a reward button; "n10" marks fragments.</summary>
public sealed class UI_RewardObj : UI_Reward
{
    public UiNode? m_Fragment;

    public UI_RewardObj(UiComponent? aView) : base(aView) => m_Fragment = aView?.GetChild("n10");
}

/// <summary>Binds a reward button: its kind and taken state, and the reward object "n39" inside it.</summary>
public sealed class UI_RewardItem
{
    public UiComponent? view;
    public UiController? m_Type;
    public UiController? m_Taken;
    public UI_RewardObj? m_RewardItem;

    public UI_RewardItem(UiComponent? aView)
    {
        view = aView;
        if (aView == null) return;
        m_Type = aView.GetController("Type");
        m_Taken = aView.GetController("Taken");
        m_RewardItem = new UI_RewardObj(aView.GetChild<UiComponent>("n39"));
    }

    /// <summary>Leaves <paramref name="callback"/> as the button's only click handler.</summary>
    public void AddClick(Action callback)
    {
        if (view == null) return;
        view.OnClick.Clear();
        view.OnClick.Add(callback);
    }
}

/// <summary>One digit wheel of three stacked text fields that spins to a target digit.</summary>
public sealed class RunNum
{
    public readonly UiText[] TextFields;
    public readonly int mNumLen = 3;
    public readonly float mHeight;
    public int curTextIndex = 1;
    public int curNum;
    public float mMaxRunTime = 0.005f;
    public int mMaxRunEmpty;
    public float mOneSpeed = 1f;
    public Action? mCompleteCall;
    public UiComponent view;

    public RunNum(UiComponent aCom)
    {
        view = aCom;
        TextFields = new UiText[mNumLen];
        for (int i = 0; i < mNumLen; i++)
            TextFields[i] = aCom.GetChild<UiText>(i.ToString(CultureInfo.InvariantCulture)) ?? new UiText();
        mHeight = TextFields[0].Height;
        curTextIndex = 1;
        StopAll();
        curNum = 0;
        SetTextY();
    }

    // The wheel of a 0 shows -1 above it: kept as one string rather than formatted at every set.
    private static string Whole(int n) => n == -1 ? "-1" : n.ToString(CultureInfo.InvariantCulture);

    public void SetTextY()
    {
        for (int i = 0; i < mNumLen; i++)
        {
            int k = i - curTextIndex;
            if (k == -2) k = 1;
            TextFields[i].Y = mHeight * k;
            TextFields[i].Text = Whole(curNum + k);
        }
    }

    public void SetNum(int n)
    {
        StopAll();
        curNum = n;
        SetTextY();
    }

    public void Run(int aTarget, int aEmptyNum, float aDelay, Action? aCompleteCall)
    {
        mCompleteCall = aCompleteCall;
        StopAll();
        curNum = aTarget;
        int n = Math.Max(1, aEmptyNum);
        mMaxRunEmpty = n;
        mOneSpeed = mMaxRunTime / n;
        SetTextYR(aTarget - n - 1, aDelay);
    }

    private void SetTextYR(int v, float delay)
    {
        if (v > curNum)
        {
            mCompleteCall?.Invoke();
            return;
        }
        int d = Math.Abs(v % 10);
        curTextIndex++;
        if (curTextIndex >= mNumLen) curTextIndex = 0;
        UiTweener? last = null;
        for (int i = 0; i < mNumLen; i++)
        {
            int k = i - curTextIndex;
            var field = TextFields[i];
            if (k == -2) k = 1;
            else
            {
                float from = field.Y;
                last = UiTweens.To(field, from, mHeight * k, mOneSpeed, y => field.Y = y).SetDelay(delay).SetEase(UiEase.Linear);
            }
            int digit = k + d;
            if (digit == 10) digit = 0;
            else if (digit == -1) digit = 9;
            field.Text = Whole(digit);
        }
        int next = v + 1;
        last?.OnComplete(() => SetTextYR(next, 0));
    }

    public void SetVisible(bool b) => view.Visible = b;

    public void StopAll()
    {
        foreach (var f in TextFields) UiTweens.Kill(f);
    }
}

/// <summary>
/// A burst of coins flying from one UI object to another, ending in a catch effect at the target.
/// The coins are UI pictures of one shared buffer; the whole UI takes no touches while any flight runs.
/// </summary>
public sealed class FlyAnima
{
    private static readonly Phalanx.Host.Scene.HostState<FlyAnima> inst = new();
    public static FlyAnima Inst => inst.Value;

    public const string CoinUrl = "ui://KX/icon_coin";
    public const string FlyEffect = "Effect/UI_Effect/VFX_icon_fly";
    public const string CatchEffect = "Effect/UI_Effect/UI_GetCoins";
    /// <summary>The most coins one burst carries; the buffer is made once at this size.</summary>
    public const int MaxParticles = 60;

    /// <summary>Flight step of a coin in UI units per frame.</summary>
    public float speed = 30f;
    public Vector2 m_TargeV;
    /// <summary>The end callback of the latest flight (each flight keeps its own as well).</summary>
    public Action? m_callback;
    public UiComponent? par;
    public UiEffectLoader? m_GetVFX;
    public int arrCount;
    public int CatchPlays;

    private readonly List<Flight> flights = new();

    /// <summary>Flights under way; touches come back when the last one ends.</summary>
    public int Flying => flights.Count;

    private sealed class Flight
    {
        public readonly List<UiImage> Coins = new();
        public readonly List<bool> Counted = new();
        public Vector2 Target;
        public Action? Callback;
        public Routine? Routine;
    }

    /// <summary>
    /// Flies <paramref name="aCoinNum"/> coins from <paramref name="orgin"/> to <paramref name="target"/>;
    /// <paramref name="callBackClose"/> runs as soon as the flight has started, <paramref name="callback"/>
    /// when its last coin has landed. <paramref name="time"/> is not used.
    /// </summary>
    public void FlyCoin(UiNode orgin, UiNode target, int aCoinNum, float time, Action? callBackClose, Action? callback)
    {
        m_callback = callback;
        EnsureObjects();
        var flight = new Flight { Callback = callback };
        PlayFly(flight, orgin, target, aCoinNum, callBackClose);
    }

    private void EnsureObjects()
    {
        var root = UiRoot.Inst;
        if (par == null || par.IsDisposed)
        {
            par = new UiComponent { Name = "VFX_icon_fly", Touchable = false, Opaque = false };
            par.SetSize(root.Width, root.Height);
            m_GetVFX = new UiEffectLoader { Name = "UI_GetCoins", Visible = false };
            m_GetVFX.SetSize(120, 120);
            m_GetVFX.SetPivot(0.5f, 0.5f, true);
            par.AddChild(m_GetVFX);
        }
    }

    private void PlayFly(Flight flight, UiNode orgin, UiNode target, int aCoinNum, Action? callBackClose)
    {
        var root = UiRoot.Inst;
        root.Touchable = false;
        root.AddChild(par!);
        par!.Visible = true;
        var from = orgin.LocalToGlobal(orgin.Size * 0.5f);
        flight.Target = target.LocalToGlobal(target.Size * 0.5f);
        m_TargeV = flight.Target;
        m_GetVFX!.SetPosition(m_TargeV.X, m_TargeV.Y);
        int n = Math.Clamp(aCoinNum, 0, MaxParticles);
        for (int i = 0; i < n; i++)
        {
            var coin = new UiImage { Name = "coin", Url = CoinUrl, Touchable = false };
            coin.SetSize(40, 40);
            coin.SetPivot(0.5f, 0.5f, true);
            coin.SetPosition(from.X, from.Y);
            par.AddChild(coin);
            flight.Coins.Add(coin);
            flight.Counted.Add(false);
        }
        flights.Add(flight);
        if (SceneHost.HasCurrent) flight.Routine = UIManager.Inst.StartRoutine(FlyRoutine(flight));
        else EndFlight(flight);
        callBackClose?.Invoke();
    }

    private IEnumerator FlyRoutine(Flight flight)
    {
        // The burst spreads for 0.7 s before the coins turn to the target.
        var rng = RandomStreams.Looks;
        var spread = new Vector2[flight.Coins.Count];
        for (int i = 0; i < spread.Length; i++)
        {
            float a = rng.Value * MathF.PI * 2f, r = 40f + rng.Value * 80f;
            spread[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (r / 0.7f);
        }
        float spent = 0;
        while (spent < 0.7f)
        {
            float dt = FrameStep();
            spent += dt;
            for (int i = 0; i < flight.Coins.Count; i++)
                flight.Coins[i].Position += spread[i] * dt;
            yield return null;
        }
        // The last coins of the buffer start first, about one and a half more each frame.
        float delay = flight.Coins.Count * 0.0001f;
        while (true)
        {
            arrCount = flight.Coins.Count;
            delay -= 0.00015f;
            bool any = false;
            for (int i = 0; i < flight.Coins.Count; i++)
            {
                var coin = flight.Coins[i];
                if (flight.Counted[i]) continue;
                any = true;
                if (delay >= i * 0.0001f) continue;
                var to = flight.Target - coin.Position;
                float dist = to.Length();
                if (dist > 3f)
                {
                    float step = MathF.Min(dist, speed);
                    coin.Position += to / dist * step;
                    float s = MathF.Max(0.5f, coin.ScaleX - 0.02f);
                    coin.SetScale(s, s);
                }
                else
                {
                    if (i % 2 == 0) RestartCatch();
                    flight.Counted[i] = true;
                    coin.Visible = false;
                }
            }
            if (!any) break;
            yield return null;
        }
        EndFlight(flight);
    }

    private static float FrameStep() => SceneHost.HasCurrent ? MathF.Max(1e-4f, SceneHost.Current.Clock.UnscaledDeltaTime) : 1f / 30f;

    private void RestartCatch()
    {
        if (m_GetVFX == null) return;
        CatchPlays++;
        m_GetVFX.Visible = false;
        m_GetVFX.Visible = true;
        m_GetVFX.Url = CatchEffect;
    }

    private void EndFlight(Flight flight)
    {
        if (!flights.Remove(flight)) return;
        foreach (var c in flight.Coins) c.Dispose();
        flight.Coins.Clear();
        if (flights.Count == 0)
        {
            UiRoot.Inst.Touchable = true;
            par?.RemoveFromParent();
        }
        flight.Callback?.Invoke();
    }

    /// <summary>Ends every flight at once (the screen that started them went away): touches come back.</summary>
    public void StopAll()
    {
        foreach (var f in flights.ToArray())
        {
            f.Routine?.Stop();
            f.Callback = null;
            EndFlight(f);
        }
        UiRoot.Inst.Touchable = true;
    }
}
