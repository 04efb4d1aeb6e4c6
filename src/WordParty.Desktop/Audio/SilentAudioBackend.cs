/*
 * Stands in for the raylib backend when RaylibAudioBackend.Open finds no device ready, so callers
 * need no null checks or special cases. Load works out a clip's length from the WAV header alone,
 * without decoding, and Play hands back one shared voice that has no state and is never playing.
 */
using System.Buffers.Binary;
using WordParty.Platform.Host;

namespace WordParty.Desktop.Audio;

/// <summary>Used when no sound device opened: every call succeeds and nothing is heard.</summary>
internal sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;

    public IAudioClip Load(string name, byte[] wavFile) => new SilentClip(name, WavDuration(wavFile));

    public IAudioVoice Play(IAudioClip clip, float volume, float pitch, bool loop) => SilentVoice.Instance;

    public void Update() { }

    private sealed record SilentClip(string Name, double Duration) : IAudioClip;

    private sealed class SilentVoice : IAudioVoice
    {
        public static readonly SilentVoice Instance = new();
        public bool IsPlaying => false;
        public void Stop() { }
        public void SetVolume(float volume) { }
        public void SetPitch(float pitch) { }
    }

    /// <summary>Length of a PCM RIFF/WAVE file from its fmt and data chunks; 0 when the file is not one.</summary>
    internal static double WavDuration(byte[]? wav)
    {
        if (wav is null || wav.Length < 12 || !wav.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !wav.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            return 0;
        // Zero and -1 mean "chunk not met yet"; the return below needs both replaced.
        int byteRate = 0;
        long dataLength = -1;
        var at = 12;
        while (at + 8 <= wav.Length)
        {
            var id = wav.AsSpan(at, 4);
            // Chunks are a four-byte id, a little-endian size, then the body; byte rate sits 8
            // bytes into the fmt body, hence at + 16.
            var size = BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(at + 4, 4));
            if (id.SequenceEqual("fmt "u8) && at + 16 <= wav.Length - 8)
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(at + 16, 4));
            else if (id.SequenceEqual("data"u8))
                dataLength = Math.Min(size, wav.Length - at - 8);
            // Bodies are padded to even length: a size of 5 advances 8 + 6 = 14.
            at += 8 + (int)Math.Min(size + (size & 1), int.MaxValue - at - 8);
        }
        // For example, 88200 data bytes at 176400 bytes a second give 0.5.
        return byteRate > 0 && dataLength >= 0 ? dataLength / (double)byteRate : 0;
    }
}
