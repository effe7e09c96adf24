/*
 * Draws the start-up screen from nodes made in code. OnWake builds the whole tree under one View
 * and adds it to UiRoot; after that, enabling or disabling the component shows or hides that View.
 * The Show, Set and Update methods change single nodes, while the Regist methods store callbacks
 * that the tap handlers look up when a tap comes. Tick turns the spinner and steps a private
 * action list, on which PopTips runs its slide, so both need the component to be ticking and Pause
 * to be false.
 */
using System.Numerics;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Actions;
using Phalanx.Host.Scene;
using Phalanx.Host.Ui;

namespace Phalanx.Game.App;

/// <summary>
/// The loading screen: version, user id, spinner, a full-screen tap button with its caption, tips that
/// slide up and vanish, and the two failure notices (no server, a bad file). It decides nothing: the
/// shell says what it shows and what a tap does. Built on the bare canvas UI, since the screens'
/// package is not loaded when it first shows.
/// </summary>
public sealed class AppLoaderUI : SceneSingleton<AppLoaderUI>
{
    /// <summary>
    /// Distance in canvas units, kept positive; PopTips negates it to move the tip up.
    /// </summary>
    public const float TipTravel = 188f;
    public const float TipMoveSeconds = 0.35f;
    public const float TipHoldSeconds = 0.55f;

    public static readonly UiColor TextColor = new(150, 200, 255);
    public static readonly UiColor ErrorColor = new(255, 110, 110);

    public UiComponent? View;
    public UiGraph? Loading;
    public UiButton? BGBtn;
    public UiText? BGBtnText;
    public UiComponent? TipsRect;
    public UiText? Tips;
    public UiText? Version;
    public UiText? UIDText;
    public UiComponent? Progress;
    public UiGraph? ProgressBar;
    public UiText? ProgressText;
    public UiText? ErrorText;
    public UiComponent? NoServer;
    public UiText? NoServerText;
    public UiButton? RetryBtn;

    /// <summary>
    /// Resting place of the tip strip: PopTips puts the strip back here before each slide and
    /// measures the slide's end from it.
    /// </summary>
    public Vector2 TipsOrgPos;
    public Action? gusetCallback;
    public Action? wwxxCallback;
    public Action? bgCallback;
    /// <summary>
    /// Set while the no-server notice is up and cleared when it goes, so a hidden notice holds on
    /// to no caller.
    /// </summary>
    private Action? retryCallback;

    /// <summary>While true the screen's own animations stand still.</summary>
    public bool Pause { get; set; }

    /// <summary>Tag of the tip's actions, so a new tip stops only those.</summary>
    public const int TipsTag = 188;

    // The screen's own action list: the game-logic clock does not run during start-up.
    private readonly ActionList _actions = new();

    protected override void OnWake()
    {
        base.OnWake();
        Build();
    }

    protected override void OnEnabled()
    {
        if (View != null)
        {
            View.Visible = true;
            // Shown again (after a log-out) it lies over every screen opened meanwhile.
            if (View.Parent == UiRoot.Inst) UiRoot.Inst.SetChildIndex(View, UiRoot.Inst.Children.Count - 1);
        }
        if (TipsRect != null) TipsOrgPos = TipsRect.Position;
    }

    protected override void OnDisabled()
    {
        if (View != null) View.Visible = false;
    }

    /// <summary>
    /// View hangs in UiRoot's tree, not under the scene object, so it has to be disposed of by
    /// hand.
    /// </summary>
    protected override void OnDestroyed() => View?.Dispose();

    /// <summary>
    /// Children added later lie over earlier ones. The full-screen button therefore goes in first:
    /// added last, it would cover the retry button and take its taps.
    /// </summary>
    private void Build()
    {
        var root = UiRoot.Inst;
        // All places below are in a 720 by 1440 canvas. The version line, for example, sits at y
        // 1440 - 48 = 1392, and the user id spans x 320 to 700, leaving the same margin of 20 as
        // the version has on the left.
        float w = 720f, h = 1440f;
        View = new UiComponent { Name = "AppLoaderUI", Opaque = false };
        View.SetSize(w, h);

        BGBtn = new UiButton { Name = "BGBtn" };
        BGBtn.SetSize(w, h);
        BGBtnText = new UiText { Name = "title", FontSize = 40, Color = TextColor, Align = TextAlign.Center };
        BGBtnText.SetSize(w, 60);
        BGBtnText.SetPosition(0, 1040);
        BGBtn.AddChild(BGBtnText);
        // The handler goes through the field at tap time, so RegistBGBtn can swap the action
        // without touching the button.
        BGBtn.OnClick.Add(_ => OnClickBgCallback());
        BGBtn.Visible = false;
        View.AddChild(BGBtn);

        Loading = new UiGraph { Name = "Loading", FillColor = TextColor, Touchable = false };
        Loading.SetSize(56, 56);
        // The middle is both pivot and anchor: the spinner turns about its own centre, and the
        // position below places that centre at x 360.
        Loading.SetPivot(0.5f, 0.5f, true);
        Loading.SetPosition(w / 2, 960);
        Loading.Visible = false;
        View.AddChild(Loading);

        Version = new UiText { Name = "Version", FontSize = 24, Color = TextColor };
        Version.SetSize(300, 32);
        Version.SetPosition(20, h - 48);
        View.AddChild(Version);

        UIDText = new UiText { Name = "UIDText", FontSize = 24, Color = TextColor, Align = TextAlign.Right };
        UIDText.SetSize(380, 32);
        UIDText.SetPosition(w - 400, h - 48);
        View.AddChild(UIDText);

        Progress = new UiComponent { Name = "Progress", Opaque = false, Visible = false };
        Progress.SetSize(520, 24);
        Progress.SetPosition(100, 880);
        ProgressBar = new UiGraph { Name = "bar", FillColor = TextColor, Touchable = false };
        // Starts empty; UpdateProgress widens it up to the 520 of its parent.
        ProgressBar.SetSize(0, 24);
        Progress.AddChild(ProgressBar);
        ProgressText = new UiText { Name = "ProgressText", FontSize = 22, Color = TextColor, Align = TextAlign.Center };
        ProgressText.SetSize(520, 28);
        ProgressText.SetPosition(0, 30);
        Progress.AddChild(ProgressText);
        View.AddChild(Progress);

        TipsRect = new UiComponent { Name = "TipsRect", Opaque = false, Visible = false, Touchable = false };
        TipsRect.SetSize(w, 48);
        TipsRect.SetPosition(0, 1180);
        Tips = new UiText { Name = "Tips", FontSize = 30, Color = TextColor, Align = TextAlign.Center };
        Tips.SetSize(w, 48);
        TipsRect.AddChild(Tips);
        View.AddChild(TipsRect);
        TipsOrgPos = TipsRect.Position;

        ErrorText = new UiText { Name = "ErrorText", FontSize = 28, Color = ErrorColor, Align = TextAlign.Center, Visible = false };
        ErrorText.SetSize(w - 60, 200);
        ErrorText.SetPosition(30, 900);
        View.AddChild(ErrorText);

        NoServer = new UiComponent { Name = "NoServer", Opaque = false, Visible = false };
        NoServer.SetSize(w, 200);
        NoServer.SetPosition(0, 860);
        NoServerText = new UiText { Name = "NoServerText", FontSize = 28, Color = ErrorColor, Align = TextAlign.Center };
        NoServerText.SetSize(w - 60, 40);
        NoServerText.SetPosition(30, 0);
        NoServer.AddChild(NoServerText);
        RetryBtn = new UiButton { Name = "RetryBtn" };
        RetryBtn.SetSize(240, 72);
        RetryBtn.SetPosition((w - 240) / 2, 60);
        // Not touchable, so a tap on the coloured plate counts for the button that holds it.
        var retryBack = new UiGraph { Name = "back", FillColor = new UiColor(60, 90, 140), Touchable = false };
        retryBack.SetSize(240, 72);
        RetryBtn.AddChild(retryBack);
        var retryText = new UiText { Name = "title", FontSize = 32, Color = UiColor.White, Align = TextAlign.Center, VerticalAlign = TextVerticalAlign.Middle };
        retryText.SetSize(240, 72);
        RetryBtn.AddChild(retryText);
        // Reads retryCallback when tapped, so ShowNoServer can replace it without adding a second
        // handler.
        RetryBtn.OnClick.Add(_ => retryCallback?.Invoke());
        NoServer.AddChild(RetryBtn);
        View.AddChild(NoServer);

        root.AddChild(View);
    }

    protected override void Tick()
    {
        // Leaves before both the spinner and the action list, so a tip halfway up stops there and
        // goes on from the same point later.
        if (Pause) return;
        float dt = Host.Clock.DeltaTime;
        // 270 degrees a second is a full turn in about 1.33 seconds. The remainder keeps the angle
        // below 360: 350 plus 27 becomes 17.
        if (Loading is { Visible: true }) Loading.Rotation = (Loading.Rotation + dt * 270f) % 360f;
        _actions.Step(dt);
    }

    /// <summary>
    /// The action goes on this screen's own list, so it moves only while Tick runs; the target
    /// serves as the key for stopping it.
    /// </summary>
    public ActionBase StartAction(SceneObject? target, ActionBase action) => _actions.Start(target, action);

    public void StopAllActions(SceneObject target) => _actions.StopAll(target);

    public void StopAllActionsByTagId(SceneObject target, int tagId) => _actions.StopAllByTagId(target, tagId);

    public void StopAllActionsByTagId(int tagId) => _actions.StopAllByTagId(tagId);

    /// <summary>Slides a UI node from where it stands to a point, in local coordinates.</summary>
    private sealed class NodeMoveTo(UiNode node, Vector2 to, float seconds) : ActionInterval
    {
        /// <summary>
        /// Taken when the action starts, not when it is created, so the slide begins wherever the
        /// node stands at that moment.
        /// </summary>
        private Vector2 from;

        public override void StartWithTarget(SceneObject? target)
        {
            base.StartWithTarget(target);
            Duration = seconds;
            from = node.Position;
        }

        /// <summary>
        /// Moves the captured node and ignores the scene object target, since canvas nodes are not
        /// scene objects.
        /// </summary>
        public override void Update(float progress) => node.Position = Vector2.Lerp(from, to, progress);
    }

    public void ShowLoading(bool show)
    {
        if (Loading != null) Loading.Visible = show;
    }

    public void ShowBgBtn(bool show)
    {
        if (BGBtn != null) BGBtn.Visible = show;
    }

    public void ShowLoginRoot(bool show) { }

    public void SetActive(bool active) => SceneObject.SetActive(active);

    /// <summary>
    /// Follows the scene object's active state, which SetActive changes, rather than the visibility
    /// of View.
    /// </summary>
    public bool IsShown => IsActiveAndEnabled;

    public void SetVersion(string text)
    {
        if (Version != null) Version.Text = text;
    }

    public void SetUID(string text)
    {
        if (UIDText != null) UIDText.Text = text;
    }

    public void SetBgBtnText(string text)
    {
        if (BGBtnText != null) BGBtnText.Text = text;
    }

    public void ShowProgress(bool show)
    {
        if (Progress != null) Progress.Visible = show;
    }

    /// <summary>
    /// The bar is clamped while the text is shown as given: 0.25 gives a width of 130, and 1.7
    /// stops at 520. Showing the group is left to ShowProgress.
    /// </summary>
    public void UpdateProgress(float aValue, string aText)
    {
        if (ProgressText != null) ProgressText.Text = aText;
        if (ProgressBar != null && Progress != null) ProgressBar.Width = Progress.Width * Math.Clamp(aValue, 0f, 1f);
    }

    public void RegistGuest(Action? cb) => gusetCallback = cb;
    public void RegistWWXX(Action? cb) => wwxxCallback = cb;
    public void RegistBGBtn(Action? cb) => bgCallback = cb;

    public void OnClickGuestLogin() => gusetCallback?.Invoke();
    public void OnClickWWXXLogion() => wwxxCallback?.Invoke();
    public void OnClickBgCallback() => bgCallback?.Invoke();

    /// <summary>
    /// A new tip replaces the running one, for 0.35 + 0.55 = 0.9 seconds in all. The old sequence
    /// must be stopped first, or its last step would hide the new text early and its slide would
    /// fight over the position.
    /// </summary>
    public void PopTips(string aMsg)
    {
        if (Tips == null || TipsRect == null) return;
        Tips.Text = aMsg ?? "";
        TipsRect.Visible = true;
        StopAllActionsByTagId(SceneObject, TipsTag);
        TipsRect.Position = TipsOrgPos;
        var rect = TipsRect;
        // Up is towards smaller y on the canvas.
        var tip = Sequence.Create(
            new NodeMoveTo(rect, TipsOrgPos + new Vector2(0, -TipTravel), TipMoveSeconds),
            DelayTime.Create(TipHoldSeconds),
            CallFunc.Create(() => rect.Visible = false));
        // Set before the start, so that the next PopTips finds this sequence by its tag.
        tip.TagId = TipsTag;
        StartAction(SceneObject, tip);
    }

    /// <summary>Start-up cannot go on: the reason, naming the file, stays on screen.</summary>
    public void ShowError(string text)
    {
        // The spinner and tap button go first, so nothing suggests that waiting or tapping helps.
        // No method of this class hides the text again.
        ShowLoading(false);
        ShowBgBtn(false);
        if (ErrorText == null) return;
        ErrorText.Text = text;
        ErrorText.Visible = true;
    }

    public string? ErrorShown => ErrorText is { Visible: true } e ? e.Text : null;

    /// <summary>
    /// Line ids for UIManager.GetLanguage.
    /// </summary>
    public const int NoServerLine = 119002, RetryLine = 119003;

    /// <summary>The server has not answered for a while: says so and offers to try at once.</summary>
    public void ShowNoServer(bool show, Action? retry)
    {
        if (NoServer == null) return;
        // Repeating the current state changes nothing. While the notice is up, a different retry
        // action still passes and replaces the old one; delegates are equal when target and method
        // are the same.
        if (show == NoServer.Visible && (!show || retryCallback == retry)) return;
        NoServer.Visible = show;
        retryCallback = show ? retry : null;
        if (!show) return;
        if (NoServerText != null) NoServerText.Text = Ui.UIManager.GetLanguage(NoServerLine);
        if (RetryBtn != null) RetryBtn.Title = Ui.UIManager.GetLanguage(RetryLine);
    }

    public bool NoServerShown => NoServer is { Visible: true };
}
