using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Host.Audio;
using Phalanx.Host.Scene;
using Phalanx.Host.Ui;
using static Phalanx.Game.Ui.Package.KXBuild;

namespace Phalanx.Game.Tutorial;

/// <summary>
/// Shows one guide step over whatever is open: a mask, a speaker with a talk box or a hint beside a highlighted
/// button, text typed letter by letter and a voice line; it decides when the step closes and ends it.
/// </summary>
public sealed class GuidePanel : BasePanel<GuidePanel>
{
    public const string UIName = "GuidePanel";

    public int mCurGuideId = -1;
    public TavGuidesRow? curTavGuideRow;
    public TavGuidesTable? curTavGuideTable;
    public float liveTime = -1f, curLiveTime;
    public float maskLiveTime = -1f, curMaskLiveTime;
    public UiController? m_ContinueContr;
    public UiComponent? curTalk;
    public string curStr = "";
    public float mWordSpeed = 0.05f;
    public int mUniCharaterSpeech = 1;
    public UiNode? mCurBtn;
    public UiComponent? mCurBtnParent;
    public int mBtnIndex;
    public Vector2 mOldBtnPos;
    public string mCommanderName = "", mVeteranName = "", mHeroName = "";
    public string? mAudioClip;
    public readonly List<string> showLog = new();
    public readonly char[] splitChar = { '[', ']' };
    public int mMaskClickCountAll = 3, mCurMaskClickCount;
    public int mMaskTalkClickCountAll = 1, mCurTalkMaskClickCount;

    public UiButton? mSkipBtn;
    public UiComponent? mBtnVfx, mCommander, mHero, mVeteran, m_Talk1, m_Talk2, m_Hit1;
    public UiNode? m_TouchMask;
    public UiController? m_Type;

    /// <summary>The button the current step points at or speaks of (a talk step names one by its button path), or none.</summary>
    public UiNode? NamedButton;

    /// <summary>Where each talk box stands when nothing it speaks of lies under it.</summary>
    private Vector2 talk1Home, talk2Home;

    /// <summary>The gap a talk box or hint keeps from the screen's edge and from the button it moves away from.</summary>
    private const float Margin = 20f;

    private Routine? typewriter;
    private readonly Action onUpdate, clickMask, clickMask2, clickMask3, clickBtnSetBtn, clickBtnClose;

    public GuidePanel()
    {
        onUpdate = OnUpdate;
        clickMask = ClickMask;
        clickMask2 = ClickMask2;
        clickMask3 = ClickMask3;
        clickBtnSetBtn = ClickBtnSetBtn;
        clickBtnClose = ClickBtnClose;
    }

    /// <summary>The text the current talk box shows (its "title").</summary>
    public string ShownText => (curTalk as UiLabel)?.Title ?? "";

    public override void Inite()
    {
        Inite(UIName, true);
        var v = view!;
        m_Type = v.GetController("Type");
        m_Talk1 = v.GetChild<UiComponent>("Talk1");
        m_Talk2 = v.GetChild<UiComponent>("Talk2");
        m_Hit1 = v.GetChild<UiComponent>("Hit1");
        mSkipBtn = v.GetChild<UiButton>("skip");
        m_TouchMask = v.GetChild("TouchMask");
        mBtnVfx = v.GetChild<UiComponent>("BtnEffect");
        mCommander = m_Talk2?.GetChild<UiComponent>("Commander");
        mHero = m_Talk2?.GetChild<UiComponent>("Hero");
        mVeteran = m_Talk2?.GetChild<UiComponent>("Veteran");
        if (mSkipBtn != null)
        {
            mSkipBtn.Visible = false;
            mSkipBtn.OnClick.Add(SkipClicked);
        }
        if (m_TouchMask != null) { m_TouchMask.Alpha = 0f; m_TouchMask.Touchable = false; m_TouchMask.Visible = true; }
        if (mBtnVfx != null) mBtnVfx.Visible = false;
        talk1Home = m_Talk1?.Position ?? Vector2.Zero;
        talk2Home = m_Talk2?.Position ?? Vector2.Zero;
        mCommanderName = UIManager.GetLanguage(206);
        mVeteranName = UIManager.GetLanguage(207);
        var cd = CommonData.Instance;
        mWordSpeed = cd.GuildCharacterSpeed;
        mUniCharaterSpeech = Math.Max(1, cd.GuildCharacterUni);
        curTavGuideTable = TavManager.GetSingleton().GuideTable;
        v.Visible = false;
    }

    private void SkipClicked()
    {
        ClickBtnSetBtn();
        ClickBtnClose();
    }

    public void StartGuide(int aGuildID)
    {
        DebugTools.LogB("StartGuide:" + aGuildID.ToString(CultureInfo.InvariantCulture));
        if (aGuildID == mCurGuideId) return;
        RestGuild();
        curTavGuideTable ??= TavManager.GetSingleton().GuideTable;
        var row = curTavGuideTable?.GetDataByID(aGuildID);
        if (row == null)
        {
            DebugTools.LogR("No guide step " + aGuildID.ToString(CultureInfo.InvariantCulture));
            return;
        }
        mCurGuideId = aGuildID;
        curTavGuideRow = row;
        if (row.NextGuild != 0 && row.LiveTime == 0f)
        {
            ClosePanel();
            return;
        }
        liveTime = row.LiveTime;
        maskLiveTime = row.MaskLiveTime;
        if (row.Type != 0) ShowPanel();

        var mask = m_TouchMask!;
        if (row.MaskType != 0)
        {
            UiRoot.Inst.Input.CancelAll();
            mask.Touchable = true;
            mask.Alpha = row.MaskType == 1 ? 0f : 0.5f;
        }
        else { mask.Alpha = 0f; mask.Touchable = false; }

        switch (row.Type)
        {
            case 1:
                m_Talk1!.Visible = true;
                m_ContinueContr = m_Talk1.GetController("continue");
                curTalk = m_Talk1;
                break;
            case 2:
            case 3:
                Speaker(row.Type == 2 ? mCommanderName : mVeteranName);
                ShowSkeleton(row.Type == 2 ? mCommander : mVeteran, row.Type == 2 ? "SkelAnim/Commander" : "SkelAnim/Veteran");
                break;
            case 4:
                HighlightButton(row);
                break;
            case 5:
                Speaker(mHeroName);
                var hero = TavManager.GetSingleton().HeroUpTable?.GetDataByID(CommonData.Instance.SendHeroId);
                ShowSkeleton(mHero, "SkelAnim/" + (hero?.SkelPer ?? ""));
                break;
            case 6:
                Speaker("");
                break;
        }
        if (row.Type != 4) NamedButton = FindButton(row.BtnPath ?? "");
        if (curTalk == m_Talk1) KeepClear(m_Talk1!, talk1Home);
        else if (curTalk == m_Talk2) KeepClear(m_Talk2!, talk2Home);

        if (row.Voice != "0" && !string.IsNullOrEmpty(row.Voice) && CommonData.Instance.Language == ELanguageType.CHN)
        {
            mAudioClip = "Sound/Guide/" + row.Voice;
            AudioDevice.Current.PlaySound(mAudioClip, 1f);
        }

        var text = UIManager.GetLanguage(row.GuildText);
        var name = Player.Inst.PlayerData?.Name ?? "";
        curStr = text.Replace("{0}", name, StringComparison.Ordinal);
        if (row.IsVerbatim == 1)
        {
            if (curTalk != null && curStr.Length > 0) typewriter = UIManager.Inst.StartRoutine(Typewriter());
        }
        else if (row.IsVerbatim == 0 && curTalk is UiLabel l) l.Title = curStr;

        if (liveTime == -2f && m_ContinueContr != null)
        {
            m_ContinueContr.SelectedIndex = 0;
            if (maskLiveTime == 0f)
            {
                mask.OnClick.Add(clickMask);
                m_ContinueContr.SelectedIndex = 1;
            }
        }
        var um = UIManager.Inst;
        um.UpdateAction -= onUpdate;
        um.UpdateAction += onUpdate;
    }

    private void Speaker(string name)
    {
        m_Talk2!.Visible = true;
        if (m_Talk2.GetChild("name") is UiText t) t.Text = name;
        m_ContinueContr = m_Talk2.GetController("continue");
        curTalk = m_Talk2;
        m_TouchMask!.OnClick.Add(clickMask3);
    }

    private static void ShowSkeleton(UiComponent? loader, string url)
    {
        if (loader == null) return;
        loader.Visible = true;
        if (loader is UiLoader l) l.Url = url;
    }

    private void HighlightButton(TavGuidesRow row)
    {
        mBtnVfx!.Visible = true;
        m_Hit1!.Visible = true;
        curTalk = m_Hit1;
        var path = row.BtnPath ?? "";
        var btn = FindButton(path);
        if (btn == null || btn.Parent == null)
        {
            DebugTools.LogR(row.ID.ToString(CultureInfo.InvariantCulture) + "引导的按钮路径不对" + path);
            // Without its button the step would hold the screen for good: a tap on the mask closes it instead.
            mBtnVfx.Visible = false;
            m_TouchMask!.OnClick.Add(clickMask);
            return;
        }
        mCurBtn = btn;
        NamedButton = btn;
        mCurBtnParent = btn.Parent;
        mBtnIndex = mCurBtnParent.GetChildIndex(btn);
        mOldBtnPos = btn.Position;
        var v = view!;
        var target = v.GlobalToLocal(mCurBtnParent.LocalToGlobal(btn.Position));
        // The screen's own handlers were added first, so its action runs before the step closes.
        btn.OnClick.Add(clickBtnSetBtn);
        btn.OnClick.Add(clickBtnClose);
        // Just over the mask, so it takes the tap, and under the step's own texts and hint, so it hides none of them.
        v.AddChildAt(btn, v.GetChildIndex(m_TouchMask!) + 1);
        btn.Position = target;
        mBtnVfx.Position = target + btn.Size * 0.5f - mBtnVfx.Size * 0.5f;
        // A glow behind the button, not a tinted square over it.
        v.AddChildAt(mBtnVfx, v.GetChildIndex(btn));
        if (mSkipBtn != null) mSkipBtn.Visible = !btn.Touchable;
        mBtnVfx.GetTransition("t0")?.Stop(false);
        mBtnVfx.GetTransition("t1")?.Play(-1);
        m_TouchMask!.OnClick.Add(clickMask2);
        // The hint stands over the middle of its button, moved by the step's offset, and never past the screen's edge,
        // where a button near a corner would push it.
        var hint = new Vector2(target.X + (btn.Width - m_Hit1.Width) / 2 + row.Hitx, target.Y + row.Hity);
        var limit = Vector2.Max(Vector2.Zero, v.Size - m_Hit1.Size);
        m_Hit1.Position = Vector2.Clamp(hint, Vector2.Zero, limit);
        // A button near the top edge would have the hint pushed down onto it: the hint goes below the button instead.
        if (Overlaps(m_Hit1.Position, m_Hit1.Size, target, btn.Size))
            m_Hit1.Position = Vector2.Clamp(new Vector2(hint.X, target.Y + btn.Height + Margin), Vector2.Zero, limit);
    }

    /// <summary>A button by its path: under a lobby page when the path starts with one, else from the UI root.</summary>
    private static UiNode? FindButton(string path)
    {
        if (path.Length == 0) return null;
        var first = path.Split('.')[0];
        var page = UIManager.LobbyPage?.Invoke(first);
        return page != null ? page.GetChildByPath(path.Replace(first + ".", "", StringComparison.Ordinal)) : UiRoot.Inst.GetChildByPath(path);
    }

    /// <summary>
    /// Stands the talk box at its home low on the screen, or at the top when the button its step speaks of lies
    /// under it there: the player has to see the button the words tell them to tap.
    /// </summary>
    private void KeepClear(UiComponent talk, Vector2 home)
    {
        talk.Position = home;
        if (NamedButton is not { VisibleInTree: true } btn || !btn.OnStage) return;
        var v = view!;
        var a = v.GlobalToLocal(btn.LocalToGlobal(Vector2.Zero));
        var b = v.GlobalToLocal(btn.LocalToGlobal(btn.Size));
        var (btnMin, btnSize) = (Vector2.Min(a, b), Vector2.Abs(b - a));
        var (min, size) = Drawn(talk);
        if (!Overlaps(min, size, btnMin, btnSize)) return;
        // The speaker's portrait stands out above the box, so the top spot leaves it room.
        var top = new Vector2(home.X, home.Y - min.Y + Margin);
        if (!Overlaps(min - home + top, size, btnMin, btnSize)) talk.Position = top;
    }

    /// <summary>Where a talk box and its visible speaker are drawn, in the guide view's space.</summary>
    private static (Vector2 Min, Vector2 Size) Drawn(UiComponent talk)
    {
        var min = talk.Position;
        var max = talk.Position + talk.Size;
        foreach (var child in talk.Children)
        {
            if (!child.Visible) continue;
            min = Vector2.Min(min, talk.Position + child.Position);
            max = Vector2.Max(max, talk.Position + child.Position + child.Size);
        }
        return (min, max - min);
    }

    private static bool Overlaps(Vector2 aMin, Vector2 aSize, Vector2 bMin, Vector2 bSize) =>
        aMin.X < bMin.X + bSize.X && bMin.X < aMin.X + aSize.X && aMin.Y < bMin.Y + bSize.Y && bMin.Y < aMin.Y + aSize.Y;

    private void ClickMask3()
    {
        if (mCurTalkMaskClickCount >= mMaskTalkClickCountAll) return;
        mCurTalkMaskClickCount = mMaskTalkClickCountAll;
        StopTypewriter();
        if (curTalk is UiLabel l) l.Title = curStr;
        m_TouchMask!.OnClick.Add(clickMask);
        if (m_ContinueContr != null) m_ContinueContr.SelectedIndex = 1;
    }

    private void ClickMask()
    {
        GameEvents.GuideClick.Raise(mCurGuideId);
        ClosePanel();
    }

    private void ClickMask2()
    {
        mCurMaskClickCount++;
        if (mCurMaskClickCount < mMaskClickCountAll) return;
        mCurMaskClickCount = 0;
        var t1 = mBtnVfx?.GetTransition("t1");
        t1?.Stop(false);
        mBtnVfx?.GetTransition("t0")?.Play(1, 0, () => t1?.Play(-1));
    }

    /// <summary>Puts the highlighted button back where its screen had it.</summary>
    private void ClickBtnSetBtn()
    {
        var btn = mCurBtn;
        var parent = mCurBtnParent;
        if (btn == null || parent == null) return;
        btn.OnClick.Remove(clickBtnSetBtn);
        if (!parent.IsDisposed)
        {
            parent.AddChildAt(btn, Math.Clamp(mBtnIndex, 0, parent.NumChildren));
            btn.Position = mOldBtnPos;
        }
        mCurBtnParent = null;
    }

    private void ClickBtnClose()
    {
        mCurBtn?.OnClick.Remove(clickBtnClose);
        GameEvents.GuideClick.Raise(mCurGuideId);
        ClosePanel();
    }

    private void OnUpdate()
    {
        var dt = UIManager.Inst.Host.Clock.UnscaledDeltaTime;
        if (liveTime > -1f)
        {
            curLiveTime += dt;
            if (curLiveTime >= liveTime)
            {
                liveTime = -1f;
                curLiveTime = 0f;
                ClosePanel();
                return;
            }
        }
        if (maskLiveTime > -1f)
        {
            curMaskLiveTime += dt;
            if (curMaskLiveTime >= maskLiveTime)
            {
                maskLiveTime = -1f;
                curMaskLiveTime = 0f;
                if (liveTime != -2f) { m_TouchMask!.Alpha = 0f; m_TouchMask.Touchable = false; }
                // A step that highlights a button ends on that button: a tap anywhere else (another tab
                // included) only flashes the highlight, however long the mask has been up.
                else if (mCurBtn == null && mCurTalkMaskClickCount < mMaskTalkClickCountAll)
                {
                    StopTypewriter();
                    if (curTalk is UiLabel l) l.Title = curStr;
                    m_TouchMask!.OnClick.Clear();
                    m_TouchMask.OnClick.Add(clickMask);
                    if (m_ContinueContr != null) m_ContinueContr.SelectedIndex = 1;
                    mCurTalkMaskClickCount = mMaskTalkClickCountAll;
                }
            }
        }
    }

    private IEnumerator Typewriter()
    {
        var label = (UiLabel)curTalk!;
        label.Title = "";
        var wait = mWordSpeed;
        if (curStr.Contains("/color]", StringComparison.Ordinal))
        {
            showLog.Clear();
            foreach (var piece in curStr.Split(splitChar)) showLog.Add(piece.Contains("color", StringComparison.Ordinal) ? "[" + piece + "]" : piece);
            var shown = new StringBuilder();
            const string endMark = "[/color]";
            var closing = false;
            foreach (var piece in showLog)
            {
                if (piece.Contains("[color", StringComparison.Ordinal))
                {
                    shown.Append(piece);
                    label.Title = shown + endMark;
                    closing = true;
                    yield return new WaitForSeconds(wait);
                }
                else if (piece.Contains("/color", StringComparison.Ordinal))
                {
                    shown.Append(piece);
                    closing = false;
                }
                else
                {
                    for (int i = 0; i < piece.Length; i += mUniCharaterSpeech)
                    {
                        shown.Append(piece, i, Math.Min(mUniCharaterSpeech, piece.Length - i));
                        label.Title = closing ? shown + endMark : shown.ToString();
                        yield return new WaitForSeconds(wait);
                    }
                }
            }
        }
        else
        {
            var shown = new StringBuilder();
            foreach (var ch in curStr)
            {
                shown.Append(ch);
                label.Title = shown.ToString();
                yield return new WaitForSeconds(wait);
            }
        }
        label.Title = curStr;
        typewriter = null;
        if (mCurTalkMaskClickCount < mMaskTalkClickCountAll)
        {
            mCurTalkMaskClickCount = mMaskTalkClickCountAll;
            m_TouchMask!.OnClick.Clear();
            m_TouchMask.OnClick.Add(clickMask);
            if (m_ContinueContr != null) m_ContinueContr.SelectedIndex = 1;
        }
    }

    private void StopTypewriter()
    {
        typewriter?.Stop();
        typewriter = null;
    }

    public override void ClosePanel()
    {
        base.ClosePanel();
        if (UIManager.IsOnDestroy()) UIManager.Inst.UpdateAction -= onUpdate;
        var id = mCurGuideId;
        mCurGuideId = -1;
        RestGuild();
        if (id != -1) GuideMGR.Inst.EndGuide(id, true);
    }

    public void RestGuild()
    {
        if (mCurGuideId != -1)
        {
            var id = mCurGuideId;
            mCurGuideId = -1;
            GuideMGR.Inst.EndGuide(id, false);
        }
        StopTypewriter();
        mAudioClip = null;
        if (m_TouchMask != null)
        {
            m_TouchMask.Alpha = 0f;
            m_TouchMask.Touchable = false;
            m_TouchMask.OnClick.Clear();
        }
        showLog.Clear();
        mCurMaskClickCount = 0;
        mCurTalkMaskClickCount = 0;
        maskLiveTime = -1f;
        liveTime = -1f;
        curLiveTime = 0f;
        curMaskLiveTime = 0f;
        if (m_Talk1 != null) m_Talk1.Visible = false;
        if (m_Talk2 != null) m_Talk2.Visible = false;
        if (m_Hit1 != null) m_Hit1.Visible = false;
        if (mBtnVfx != null) mBtnVfx.Visible = false;
        m_ContinueContr = null;
        curStr = "";
        curTalk = null;
        NamedButton = null;
        if (mCurBtn != null)
        {
            // A step that ends by its timer or by the next step still hands the button back to its screen.
            ClickBtnSetBtn();
            mCurBtn.OnClick.Remove(clickBtnClose);
            mCurBtn = null;
        }
        if (mCommander != null) mCommander.Visible = false;
        if (mHero != null) mHero.Visible = false;
        if (mVeteran != null) mVeteran.Visible = false;
        if (mSkipBtn != null) mSkipBtn.Visible = false;
    }

    /// <summary>The package component.</summary>
    public static UiComponent Build()
    {
        const float w = UIManager.DesignWidth, h = UIManager.DesignHeight;
        var c = new UiComponent { Opaque = false }.Place(0, 0, w, h);
        c.AddController("Type", "0", "1", "2", "3", "4", "5", "6");
        c.AddChild(new UiGraph { Name = "TouchMask", FillColor = new UiColor(0, 0, 0, 255) }.Place(0, 0, w, h));
        c.AddChild(TalkBox("Talk1", 40, h - 420, w - 80, 260, speaker: false));
        c.AddChild(TalkBox("Talk2", 20, h - 520, w - 40, 340, speaker: true));
        var hit = c.AddChild(new UiLabel { Name = "Hit1", Touchable = false }.Place(0, 0, 420, 110));
        hit.AddChild(Box("bg", 0, 0, 420, 110, new UiColor(20, 24, 40, 230)).Framed("tooltip"));
        hit.AddChild(Text("title", 12, 8, 396, 94, 26));
        hit.Visible = false;
        var skip = c.AddChild(Button("skip", w - 180, 60, 150, 70, ButtonGrey));
        skip.Title = UIManager.GetLanguage(SkipText);
        var fx = c.AddChild(new UiComponent { Name = "BtnEffect", Touchable = false }.Place(0, 0, 180, 180));
        fx.SetPivot(0.5f, 0.5f, false);
        var ring = fx.AddChild(Box("ring", 0, 0, 180, 180, new UiColor(255, 220, 60, 170)).Framed("panel"));
        fx.AddTransition("t0")
            .AddTween(fx, TransitionProp.ScaleX, 0f, 0.25f, 1f, 1.3f).AddTween(fx, TransitionProp.ScaleY, 0f, 0.25f, 1f, 1.3f)
            .AddTween(fx, TransitionProp.ScaleX, 0.25f, 0.25f, 1.3f, 1f).AddTween(fx, TransitionProp.ScaleY, 0.25f, 0.25f, 1.3f, 1f);
        fx.AddTransition("t1").AddTween(ring, TransitionProp.Alpha, 0f, 0.5f, 1f, 0.4f).AddTween(ring, TransitionProp.Alpha, 0.5f, 0.5f, 0.4f, 1f);
        return c;
    }

    public const int SkipText = 119015;

    /// <summary>The mark that says a tap goes on to the next line.</summary>
    public const string NextMark = "▼";

    private static UiLabel TalkBox(string name, float x, float y, float w, float h, bool speaker)
    {
        var l = new UiLabel { Name = name, Touchable = false }.Place(x, y, w, h);
        // Opaque, so the joystick and buttons of the HUD below do not show through the words.
        l.AddChild(Box("bg", 0, 0, w, h, new UiColor(24, 30, 48, 255)).Framed("panel"));
        var left = speaker ? 200f : 24f;
        l.AddChild(Text("title", left, 60, w - left - 24, h - 110, 28, TextAlign.Left));
        var mark = l.AddChild(Text("mark", w - 90, h - 50, 70, 40, 30));
        mark.Text = NextMark;
        l.AddController("continue", "hide", "show").ShowOn(mark, 1);
        if (speaker)
        {
            l.AddChild(Text("name", 200, 12, w - 224, 44, 30, TextAlign.Left, new UiColor(255, 210, 90)));
            foreach (var s in new[] { "Commander", "Hero", "Veteran" })
            {
                var ld = l.AddChild(Loader(s, 10, -120, 180, 300));
                ld.Visible = false;
            }
        }
        l.Visible = false;
        return l;
    }
}
