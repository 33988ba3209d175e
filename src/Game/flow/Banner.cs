using GravityLanes.Game.board;
using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

/// <summary>
/// The info banner: one message at a time sliding in and out, and the control that blinks with it.
/// </summary>
public sealed class Banner
{
    private readonly Scene _scene;
    private readonly SceneObject? _info;

    /// <param name="info">The banner: its text, and an animator taking "InfoIn" and "InfoOut".</param>
    public Banner(Scene scene, SceneObject? info)
    {
        _scene = scene;
        _info = info;
    }

    /// <summary>A message is in.</summary>
    public bool IsIn { get; private set; }

    /// <summary>The control blinking with the current message, if any.</summary>
    public Animator? BlinkingControl { get; private set; }

    /// <summary>Counts messages, so only the newest one's timer takes the banner out.</summary>
    private int _messageCount;
    /// <summary>Messages up to this count were taken out before they came in.</summary>
    private int _takenOutUpTo;

    /// <summary>Messages on their way in.</summary>
    private Track BannersComing => _bannersComing ??= new Track(_scene.Routines, "banner coming");
    private Track? _bannersComing;

    /// <summary>The message in stays until it is taken out (it was shown without a time).</summary>
    private bool _messageStays;

    /// <summary>A message that stays, and the control blinking with it, put back when message <c>For</c> runs out.</summary>
    private (string Text, Animator? Blinking, int For)? _putBack;

    /// <summary>A message is on its way in (it waits two frames).</summary>
    public bool Pending => _bannersComing?.Busy ?? false;

    /// <summary>The message on the banner as stored, or "" when none is in.</summary>
    public string Text => IsIn ? _info?.Text ?? "" : "";

    /// <summary>The next message comes with <paramref name="control"/> blinking (none: no control blinks).</summary>
    public void BlinkWith(Animator? control) => BlinkingControl = control;

    /// <summary>The blinking control, if any, stops and no control blinks.</summary>
    public void StopBlinking()
    {
        BlinkingControl?.Play(Triggers.Empty);
        BlinkingControl = null;
    }

    /// <summary>
    /// Shows <paramref name="text"/> for <paramref name="seconds"/> seconds, 0 meaning until taken out,
    /// first taking out a message that is in.
    /// </summary>
    public void Show(string text, float seconds)
    {
        if (IsIn)
        {
            IsIn = false;
            BlinkingControl?.Play(Triggers.Empty);
            _info?.Animator.SetTrigger(Triggers.InfoOut);
        }
        _scene.Routines.Start(MessageLife(text, seconds));
    }

    /// <summary>Takes the banner out, and a message still on its way in with it.</summary>
    public void TakeOut()
    {
        IsIn = false;
        _takenOutUpTo = _messageCount;
        _info?.Animator.SetTrigger(Triggers.InfoOut);
    }

    /// <summary>A message's life: in two frames later (the one it replaces is on its way out), out when its time is up.</summary>
    private IEnumerator<Wait?> MessageLife(string text, float seconds)
    {
        int message = ++_messageCount;
        using (BannersComing.Hold())
        {
            yield return null;
            yield return null;
        }
        if (message <= _takenOutUpTo) yield break;
        ComeIn(text, seconds);
        if (seconds == 0) yield break;
        float timer = 0;
        while (IsIn && timer <= seconds)
        {
            timer += _scene.Clock.DeltaTime;
            yield return null;
        }
        // A message shown within the same two frames as a later one must not take the later one out.
        if (timer > seconds && message == _messageCount) RunOut(message);
        if (_putBack is { } stale && stale.For == message) _putBack = null;
    }

    private void ComeIn(string text, float seconds)
    {
        if (_info != null)
        {
            _info.Text = text;
            _info.Animator.SetTrigger(Triggers.InfoIn);
        }
        BlinkingControl?.SetTrigger(Triggers.InfoBlink);
        IsIn = true;
        _messageStays = seconds == 0;
    }

    /// <summary>A message's time is up: it goes, and a message that stays comes back if it was covered by this one.</summary>
    private void RunOut(int message)
    {
        BlinkingControl?.Play(Triggers.Empty);
        TakeOut();
        if (_putBack is { } back && back.For == message)
        {
            BlinkingControl = back.Blinking;
            Show(back.Text, 0);
        }
    }

    /// <summary>
    /// Shows a short message over the one in, and puts the one in back when the short one runs out by
    /// itself, if it was one that stays (a space's tutorial line, the out-of-moves line). Anything that
    /// takes the short one out before (a placement, a new message, another level) leaves it out.
    /// </summary>
    public void ShowOver(string text, float seconds)
    {
        (string, Animator?)? kept = IsIn && _messageStays ? (Text, BlinkingControl) : null;
        StopBlinking();
        Show(text, seconds);
        _putBack = kept is { } k ? (k.Item1, k.Item2, _messageCount) : null;
    }

    /// <summary>Before an action: the blinking stops and the message goes, and so does one still on its way in.</summary>
    public void Clear()
    {
        if (IsIn)
        {
            BlinkingControl?.Play(Triggers.Empty);
            TakeOut();
        }
        else if (Pending)
        {
            BlinkingControl?.Play(Triggers.Empty);
            _takenOutUpTo = _messageCount;
        }
    }

    /// <summary>The scene is built again: no control blinks.</summary>
    public void Forget() => BlinkingControl = null;
}
