namespace GermGuard.Engine;

/// <summary>
/// A logical video: it plays on its own when its object becomes live (unless told otherwise),
/// runs for <see cref="Length"/> seconds of frame time and then raises <see cref="Finished"/>.
/// The host draws the frame for <see cref="Time"/>.
/// </summary>
public sealed class VideoPlayer : Component
{
    public string Clip = "";
    public float Length = 5f;
    public bool PlayOnAwake = true;

    /// <summary>Canvas objects the host draws over the playing video (a hint on top of it); null for none.</summary>
    public GameObject? Overlay;

    public bool IsPlaying { get; private set; }

    public float Time { get; private set; }

    // Set once the video was started, paused or stopped since it became live. A player built
    // live with its scene never sees an activation, so it starts on its first frame instead.
    private bool _begun;

    /// <summary>Raised once when the end of the video is reached.</summary>
    public event Action<VideoPlayer>? Finished;

    public void Play()
    {
        _begun = true;
        IsPlaying = true;
        if (Time >= Length) Time = 0f;
    }

    public void Pause()
    {
        _begun = true;
        IsPlaying = false;
    }

    public void Stop()
    {
        _begun = true;
        IsPlaying = false;
        Time = 0f;
    }

    /// <summary>Jumps to the end: the end event fires in the next frame's advance.</summary>
    public void SkipToEnd()
    {
        if (IsPlaying) Time = Length;
    }

    internal void Advance(float dt)
    {
        if (!_begun && PlayOnAwake) { Time = 0f; Play(); }
        if (!IsPlaying) return;
        Time = MathF.Min(Length, Time + dt);
        if (Time < Length) return;
        IsPlaying = false;
        try { Finished?.Invoke(this); }
        catch (Exception e) { World.Hooks.Report(this, "Finished", e); }
    }

    internal override void OnActivated()
    {
        _begun = true;
        if (PlayOnAwake) { Time = 0f; Play(); }
    }

    internal override void OnDeactivated() => IsPlaying = false;

    protected internal override void OnCopied(Component original)
    {
        Finished = null;
        _begun = false;
    }
}
