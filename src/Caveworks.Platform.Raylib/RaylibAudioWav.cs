namespace Caveworks.Platform.Raylib;

/// <summary>Encodes a clip as a 16-bit mono PCM WAV file in memory, the form the backend's loader takes.</summary>
internal static class RaylibAudioWav
{
    public static byte[] Encode(Engine.AudioClip clip)
    {
        var samples = clip.Samples;
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BitConverter.TryWriteBytes(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BitConverter.TryWriteBytes(span[16..], 16);                    // fmt chunk size
        BitConverter.TryWriteBytes(span[20..], (short)1);              // PCM
        BitConverter.TryWriteBytes(span[22..], (short)1);              // mono
        BitConverter.TryWriteBytes(span[24..], clip.SampleRate);
        BitConverter.TryWriteBytes(span[28..], clip.SampleRate * 2);   // bytes per second
        BitConverter.TryWriteBytes(span[32..], (short)2);              // block align
        BitConverter.TryWriteBytes(span[34..], (short)16);             // bits per sample
        "data"u8.CopyTo(span[36..]);
        BitConverter.TryWriteBytes(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
            BitConverter.TryWriteBytes(span[(44 + i * 2)..], (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f));
        return bytes;
    }
}
