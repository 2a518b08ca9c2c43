/*
 * Builds a WAV file in memory: a 44-byte header whose sizes follow from the sample count, then one
 * 16-bit value per float.
 */
namespace Quillex.AssetGen.Core;

/// <summary>Writes 16-bit PCM mono WAV at 44100 Hz with only the RIFF, fmt and data chunks.</summary>
public static class WavWriter
{
    public const int SampleRate = 44100;

    public static byte[] Encode(float[] samples)
    {
        int dataBytes = samples.Length * 2;
        using var ms = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8.ToArray());
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray());
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8.ToArray());
        w.Write(dataBytes);
        foreach (float s in samples)
        {
            // 1.0 becomes 32767 and -1.0 becomes -32767. Louder input is held at the limits, since
            // 1.5 would give 49150, which does not fit a short.
            double v = Math.Round(s * 32767.0, MidpointRounding.ToEven);
            if (v > 32767) v = 32767;
            if (v < -32768) v = -32768;
            w.Write((short)v);
        }
        w.Flush();
        return ms.ToArray();
    }
}
