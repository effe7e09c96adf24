using Phalanx.Host.Diagnostics;

namespace Phalanx.Game.App.Sdk;

/// <summary>One rewarded-video request of a placement: its callbacks and whether its final answer came.</summary>
public sealed class VideoBlock
{
    public delegate void VideoCallback(SDKManager.AndroidAdVideoCallbackData data);

    public string? PlacementID;
    public VideoCallback? Callback;
    public Action<bool>? Callback2;

    /// <summary>True from the request until its first answer of any kind.</summary>
    public bool valid = true;

    /// <summary>Unscaled host time of the request, for giving up on a silent native side.</summary>
    internal double RequestedAt;

    /// <summary>The bool callback has had its one answer.</summary>
    internal bool Finished;

    public VideoBlock() { }
    public VideoBlock(string id, VideoCallback callback) => Init(id, callback);
    public VideoBlock(string id, Action<bool> callback) => Init(id, callback);

    public void Init(string id, VideoCallback callback)
    {
        PlacementID = id;
        Callback = callback;
        Callback2 = null;
        Finished = false;
    }

    public void Init(string id, Action<bool> callback)
    {
        PlacementID = id;
        Callback2 = callback;
        Callback = null;
        Finished = false;
    }

    /// <summary>Waiting for a final answer for a bool callback.</summary>
    internal bool AwaitsAnswer => Callback2 != null && !Finished;

    public void Trigger(SDKManager.AndroidAdVideoCallbackData? data)
    {
        if (data != null) Callback?.Invoke(data);
        if (data != null && Callback2 != null)
        {
            switch ((SDKManager.VideoCallback)data.Callback)
            {
                case SDKManager.VideoCallback.onError:
                    HostLog.Error("Load ADVideo Error : " + data.ErrorMsg);
                    Finish(false);
                    break;
                case SDKManager.VideoCallback.onAdDismiss:
                    Finish(true);
                    break;
                case SDKManager.VideoCallback.onAdCancel:
                    Finish(false);
                    break;
            }
        }
        valid = false;
    }

    /// <summary>Gives the bool callback its answer, once per request; later answers change nothing.</summary>
    internal void Finish(bool ok)
    {
        if (Finished || Callback2 == null) return;
        Finished = true;
        Callback2(ok);
    }
}
