using GravityLanes.Game.board;
using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

public sealed partial class Background
{
    /// <summary>The banner: its text, and an animator taking "InfoIn" and "InfoOut".</summary>
    public SceneObject? InfoObj;
    /// <summary>A message is in.</summary>
    public bool blink;
    /// <summary>The control blinking with the current message, if any.</summary>
    public Animator? BlinkingObj;

    /// <summary>Counts messages, so only the newest one's timer takes the banner out.</summary>
    private int _messageCount;
    /// <summary>Messages up to this count were taken out before they came in.</summary>
    private int _takenOutUpTo;

    /// <summary>Messages on their way in.</summary>
    private Track BannersComing => _bannersComing ??= new Track(Scene.Routines, "banner coming", GameObject);
    private Track? _bannersComing;

    /// <summary>The message in stays until it is taken out (it was shown without a time).</summary>
    private bool _messageStays;

    /// <summary>A message that stays, and the control blinking with it, put back when message <c>For</c> runs out.</summary>
    private (string Text, Animator? Blinking, int For)? _putBack;

    /// <summary>A message is on its way in (it waits two frames).</summary>
    public bool BannerPending => _bannersComing?.Busy ?? false;

    /// <summary>The message on the banner as stored, or "" when none is in.</summary>
    public string BannerText => blink ? InfoObj?.Text ?? "" : "";

    /// <summary>
    /// Shows <paramref name="infotext"/> (trigger true) for <paramref name="waittime"/> seconds, 0 meaning
    /// until taken out, first taking out a message that is in; or takes the banner out (trigger false).
    /// </summary>
    public void InfoInOut(string infotext, bool trigger, float waittime)
    {
        if (!trigger)
        {
            blink = false;
            // A message still on its way in is taken out with the one that is in.
            _takenOutUpTo = _messageCount;
            InfoObj?.Animator.SetTrigger(Triggers.InfoOut);
            return;
        }
        if (blink)
        {
            blink = false;
            BlinkingObj?.Play(Triggers.Empty);
            InfoObj?.Animator.SetTrigger(Triggers.InfoOut);
        }
        StartCoroutine(WaitTime(infotext, waittime));
    }

    /// <summary>A message's life: in two frames later (the one it replaces is on its way out), out when its time is up.</summary>
    public IEnumerator<Wait?> WaitTime(string infotext, float seconds)
    {
        int message = ++_messageCount;
        using (BannersComing.Hold())
        {
            yield return null;
            yield return null;
        }
        if (message <= _takenOutUpTo) yield break;
        if (InfoObj != null)
        {
            InfoObj.Text = infotext;
            InfoObj.Animator.SetTrigger(Triggers.InfoIn);
        }
        BlinkingObj?.SetTrigger(Triggers.InfoBlink);
        blink = true;
        _messageStays = seconds == 0;
        if (seconds == 0) yield break;
        float timer = 0;
        while (blink && timer <= seconds)
        {
            timer += Scene.Clock.DeltaTime;
            yield return null;
        }
        // A message shown within the same two frames as a later one must not take the later one out.
        if (timer > seconds && message == _messageCount)
        {
            BlinkingObj?.Play(Triggers.Empty);
            InfoInOut("", false, 0);
            if (_putBack is { } back && back.For == message)
            {
                BlinkingObj = back.Blinking;
                InfoInOut(back.Text, true, 0);
            }
        }
        if (_putBack is { } stale && stale.For == message) _putBack = null;
    }

    /// <summary>
    /// Shows a short message over the one in, and puts the one in back when the short one runs out by
    /// itself, if it was one that stays (a space's tutorial line, the out-of-moves line). Anything that
    /// takes the short one out before (a placement, a new message, another level) leaves it out.
    /// </summary>
    public void InfoOver(string infotext, float seconds)
    {
        (string, Animator?)? kept = blink && _messageStays ? (BannerText, BlinkingObj) : null;
        BlinkingObj?.Play(Triggers.Empty);
        BlinkingObj = null;
        InfoInOut(infotext, true, seconds);
        _putBack = kept is { } k ? (k.Item1, k.Item2, _messageCount) : null;
    }

    /// <summary>Before an action: the blinking stops and the message goes, and so does one still on its way in.</summary>
    public void ClearBanner()
    {
        if (blink)
        {
            BlinkingObj?.Play(Triggers.Empty);
            InfoInOut("", false, 0);
        }
        else if (BannerPending)
        {
            BlinkingObj?.Play(Triggers.Empty);
            _takenOutUpTo = _messageCount;
        }
    }

    /// <summary>Opens or closes the interface input gate.</summary>
    public void InputEnable(bool yesorno) => Input.SetInterface(yesorno);
}
