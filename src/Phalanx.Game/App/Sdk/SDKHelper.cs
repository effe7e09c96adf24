using System.Globalization;
using System.Text.Json;
using Phalanx.Game.App.Net;
using Phalanx.Game.Audio;
using Phalanx.Game.Config;
using Phalanx.Game.DailyTasks;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Protocol;

namespace Phalanx.Game.App.Sdk;

/// <summary>What screens and managers use of the native side: rewarded videos, recharges, analytics.</summary>
public sealed class SDKHelper : NormalSingleton<SDKHelper>
{
    public Action<bool>? callLook;
    public bool isLookingVideo;
    public Action<int, bool>? callRecharge;

    /// <summary>A recharge has started and not yet ended.</summary>
    public bool IsRecharging { get; private set; }

    /// <summary>Plays a rewarded video; the callback gets true when it was watched to the end.</summary>
    public void LookVideo(Action<bool>? callback, string aPlacementID)
    {
        if (isLookingVideo) return;
        isLookingVideo = true;
        callLook = callback;
        SOUNDSETTING.OffAudio();
        var manager = SDKManager.Inst;
        if (manager == null) LookEnd(false);
        else manager.ShowAdVideo(aPlacementID, LookEnd);
    }

    private void LookEnd(bool isOk)
    {
        // Only the answer of the video being watched counts.
        if (!isLookingVideo) return;
        isLookingVideo = false;
        if (isOk) GameEvents.TaskRefresh.Raise(TaskTP.WatchingAD, 1);
        var cb = callLook;
        try { cb?.Invoke(isOk); }
        finally { SOUNDSETTING.ResetAudio(); }
    }

    /// <summary>
    /// Buys recharge product <paramref name="aID"/>. One purchase runs at a time: a second one asked
    /// for meanwhile is answered false at once, so each outcome reaches the caller that started it.
    /// </summary>
    public void Recharge(int aID, Action<int, bool>? _callRecharge, Action<int, string>? _startCall)
    {
        if (IsRecharging)
        {
            _callRecharge?.Invoke(aID, false);
            return;
        }
        IsRecharging = true;
        RechargeStartedAt = Main.IsOnDestroy() ? Main.Inst.Host.Clock.RealTime : 0;
        Phalanx.Game.Ui.LoadingHelper.Show();
        callRecharge = _callRecharge;
        if (!Main.IsOnDestroy()) EndReCharge(aID, false);
        else Main.Inst.RequestPPWW(aID, _startCall);
    }

    /// <summary>The purchase ended before any payment (the order was refused); nobody is called back.</summary>
    public void CancelRecharge() => IsRecharging = false;

    /// <summary>Real time the running purchase started at.</summary>
    public double RechargeStartedAt { get; private set; }

    /// <summary>
    /// Gives up on the running purchase (no answer in time, or a log-out): its caller hears it failed,
    /// the lock is freed, and a payment answer that still comes is delivered through the undelivered orders.
    /// </summary>
    public void AbandonRecharge(string why)
    {
        if (!IsRecharging) return;
        DebugTools.LogR("Recharge abandoned: " + why);
        if (Main.IsOnDestroy()) Main.Inst.ForgetPayment();
        Phalanx.Game.Ui.LoadingHelper.Close();
        EndReCharge(Main.IsOnDestroy() ? Main.Inst.mReqestPPWWID : 0, false);
    }

    public void EndReCharge(int aID, bool isOk)
    {
        IsRecharging = false;
        DebugTools.Log("End Recharge " + aID.ToString(CultureInfo.InvariantCulture) + " " + isOk);
        if (isOk)
        {
            var price = TavManager.GetSingleton().RechargeTable?.GetDataByID(aID)?.UnitPrice ?? 0f;
            GameEvents.TaskRefresh.Raise(TaskTP.ChargeMoney, price);
        }
        callRecharge?.Invoke(aID, isOk);
        GameEvents.Recharge.Raise(aID, isOk);
    }

    /// <summary>Records an analytics event: with the game server once logged in, and always with the analytics side.</summary>
    public void RecordFunc(string aName, params object?[]? args)
    {
        args ??= [];
        var network = NetworkHelper.Inst;
        if (network != null && !string.IsNullOrEmpty(network.TOKEN))
        {
            var req = new Common.Analytics.Request { token = network.TOKEN };
            req.body.deviceId = PublicId.Of(Player.Inst.PlayerData?.UUID);
            req.body.pointKey = aName;
            foreach (var a in args)
                if (a != null) req.body.msgParams.Add(Text(a));
            DebugTools.LogB("RecordFunc:" + aName + " -- " + JsonSerializer.Serialize(req.body.msgParams));
            network.URL_Post<Common.Analytics.Response>("common", req, static (_, error) =>
            {
                if (error != null)
                    DebugTools.LogR("Game Server Analytics ERROR ." + error.errCode.ToString(CultureInfo.InvariantCulture) + "______" + error.errMsg);
            });
        }
        SDKManager.RecordDesignEvent(DesignEventText(aName, args));
    }

    /// <summary>The analytics side's text of an event: the name and each argument, colon-separated.</summary>
    public static string DesignEventText(string aName, object?[] args)
    {
        var sb = new System.Text.StringBuilder(aName).Append(':');
        foreach (var a in args)
        {
            var t = a == null ? "" : Text(a);
            sb.Append(t.Length == 0 ? "null" : t).Append(':');
        }
        sb.Length--;
        return sb.ToString();
    }

    private static string Text(object a) => Convert.ToString(a, CultureInfo.InvariantCulture) ?? "";
}
