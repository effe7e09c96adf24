using System.Collections;
using System.Numerics;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Ui;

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
