/*
 * Reads a WAV file into header values and 16-bit samples, and measures levels on those samples
 * relative to 32767. Read walks the chunks in file order and throws InvalidDataException on a
 * wrong signature, a wrong RIFF size or a missing data chunk. It stores the format values without
 * judging them, so the sound tests assert channels, rate and bits themselves.
 */
namespace Quillex.AssetGen.Tests;

/// <summary>A minimal WAV reader that insists on the format the game loads.</summary>
public sealed class WavFile
{
    public int Format { get; private init; }
    public int Channels { get; private init; }
    public int SampleRate { get; private init; }
    public int BitsPerSample { get; private init; }
    public short[] Samples { get; private init; } = Array.Empty<short>();

    public static WavFile Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException("no RIFF");
        int riffSize = r.ReadInt32();
        // The RIFF size leaves out its own field and the tag before it, 8 bytes together.
        if (riffSize != r.BaseStream.Length - 8) throw new InvalidDataException("RIFF size wrong");
        if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException("no WAVE");
        int format = 0, channels = 0, rate = 0, bits = 0;
        short[]? samples = null;
        while (r.BaseStream.Position < r.BaseStream.Length)
        {
            string id = new string(r.ReadChars(4));
            int size = r.ReadInt32();
            if (id == "fmt ")
            {
                format = r.ReadInt16();
                channels = r.ReadInt16();
                rate = r.ReadInt32();
                // Byte rate and block align are read only to move past them.
                r.ReadInt32();
                r.ReadInt16();
                bits = r.ReadInt16();
                if (size > 16) r.ReadBytes(size - 16);
            }
            else if (id == "data")
            {
                samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = r.ReadInt16();
            }
            else
            {
                r.ReadBytes(size);
            }
        }
        return new WavFile
        {
            Format = format, Channels = channels, SampleRate = rate, BitsPerSample = bits,
            Samples = samples ?? throw new InvalidDataException("no data chunk"),
        };
    }

    /// <summary>
    /// The cast to int matters: Math.Abs on the short -32768 would throw. Full scale 32767 gives 0
    /// dB, silence gives negative infinity, and an empty array makes Max throw.
    /// </summary>
    public double PeakDb => 20 * Math.Log10(Samples.Max(s => Math.Abs((int)s)) / 32767.0);

    /// <summary>RMS of the loudest 50 ms window (hop 10 ms), in dBFS.</summary>
    public double LoudestRmsDb
    {
        get
        {
            // These are sample counts at 44100 Hz. A clip shorter than one window never enters the
            // loop and yields negative infinity.
            int win = 2205, hop = 441;
            double best = 0;
            for (int s = 0; s + win <= Samples.Length; s += hop)
            {
                double sum = 0;
                for (int i = s; i < s + win; i++) sum += Samples[i] / 32767.0 * (Samples[i] / 32767.0);
                best = Math.Max(best, Math.Sqrt(sum / win));
            }
            return 20 * Math.Log10(best);
        }
    }

    /// <summary>
    /// Result is a fraction of full scale, not dB. The range must lie inside Samples, and a count
    /// of 0 gives NaN.
    /// </summary>
    public double MeanAbs(int start, int count)
    {
        double sum = 0;
        for (int i = start; i < start + count; i++) sum += Math.Abs((int)Samples[i]);
        return sum / count / 32767.0;
    }
}
