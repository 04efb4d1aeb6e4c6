using WordParty.Platform.Host;

namespace WordParty.Desktop.Audio;

/// <summary>
/// The sound device, opened once the game's first frame is up rather than before it: looking for a device (the sound
/// library reads its configuration files and tries each system it knows) costs the start-up milliseconds that the
/// first frame does not need, since nothing sounds before the players can see the window. <see cref="OpenSoon"/> opens
/// it on a thread of its own; whatever asks for sound before that is done waits for it, and whatever asks before
/// <see cref="OpenSoon"/> was called opens it right there. The per-frame <see cref="Update"/> never waits.
/// </summary>
internal sealed class DeferredAudioBackend(Func<IAudioBackend> open, Action<string> log) : IAudioBackend, IDisposable
{
    private readonly object _gate = new();
    private Task<IAudioBackend>? _opening;
    private volatile IAudioBackend? _opened;

    /// <summary>Starts opening the device on a thread of its own; <paramref name="then"/> runs there once it is open.</summary>
    public void OpenSoon(Action<IAudioBackend>? then = null)
    {
        lock (_gate)
        {
            if (_opening is not null) return;
            _opening = Task.Factory.StartNew(() =>
            {
                var backend = _opened = Open();
                then?.Invoke(backend);
                return backend;
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
    }

    /// <summary>The opened device (or the silent one), opened here and now if nothing has started it.</summary>
    public IAudioBackend Backend
    {
        get
        {
            if (_opened is { } ready) return ready;
            Task<IAudioBackend> opening;
            lock (_gate)
            {
                if (_opened is { } now) return now;
                if (_opening is null)
                {
                    var backend = _opened = Open();
                    _opening = Task.FromResult(backend);
                    return backend;
                }
                opening = _opening;
            }
            return opening.GetAwaiter().GetResult();
        }
    }

    // A sound library that fails to load leaves the game silent, as a missing device does.
    private IAudioBackend Open()
    {
        try
        {
            return open();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log($"The sound library could not be loaded: {e.Message}");
            return new SilentAudioBackend();
        }
    }

    public bool IsAvailable => Backend.IsAvailable;

    public IAudioClip Load(string name, byte[] wavFile) => Backend.Load(name, wavFile);

    public IAudioVoice Play(IAudioClip clip, float volume, float pitch, bool loop) => Backend.Play(clip, volume, pitch, loop);

    // Until the device is open no voice plays that could need letting go of.
    public void Update() => _opened?.Update();

    public void Dispose()
    {
        Task<IAudioBackend>? opening;
        lock (_gate) opening = _opening;
        if (opening is null) return;
        (opening.GetAwaiter().GetResult() as IDisposable)?.Dispose();
    }
}
