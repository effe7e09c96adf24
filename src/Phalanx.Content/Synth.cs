using System.Text;

namespace Phalanx.Content;

/// <summary>One note of a synthesized sound: a pitch (0 is a rest) held for a time.</summary>
public sealed class SoundNote
{
    public float Freq;
    public float Seconds = 0.1f;
    /// <summary>Pitch at the end of the note; 0 keeps <see cref="Freq"/> (slides make zaps and drops).</summary>
    public float ToFreq;
}

public sealed class SoundDef
{
    public string Name = "";
    /// <summary>"sine", "square", "triangle", "saw" or "noise".</summary>
    public string Wave = "square";
    public float Volume = 0.5f;
    /// <summary>Seconds of fade at the end of every note, so notes do not click.</summary>
    public float Release = 0.02f;
    /// <summary>Plays the notes this many times in a row (music loops).</summary>
    public int Repeat = 1;
    public List<SoundNote> Notes = new();
}

/// <summary>Every audio id the game plays, as a recipe for the synthesizer.</summary>
public sealed class SoundList
{
    public List<SoundDef> Sounds = new();
}

/// <summary>A tiny synthesizer: 22,050 Hz, 16-bit mono WAV files, the same bytes on every run.</summary>
public static class Synth
{
    public const int Rate = 22050;

    public static void WriteAll(SoundList list, string dir, Action<string, byte[]> write)
    {
        foreach (var s in list.Sounds) write(Path.Combine(dir, s.Name + ".wav"), Wav(Render(s)));
    }

    public static short[] Render(SoundDef s)
    {
        var samples = new List<short>();
        uint noise = 2463534242u ^ (uint)Fnv(s.Name);
        for (int rep = 0; rep < Math.Max(1, s.Repeat); rep++)
        {
            foreach (var n in s.Notes)
            {
                int count = (int)(n.Seconds * Rate);
                double phase = 0;
                for (int i = 0; i < count; i++)
                {
                    double t = (double)i / Rate;
                    double f = n.ToFreq > 0 ? n.Freq + (n.ToFreq - n.Freq) * i / Math.Max(1, count) : n.Freq;
                    phase += f / Rate;
                    double v = n.Freq <= 0 ? 0 : s.Wave switch
                    {
                        "sine" => Math.Sin(2 * Math.PI * phase),
                        "triangle" => 4 * Math.Abs(phase - Math.Floor(phase + 0.5)) - 1,
                        "saw" => 2 * (phase - Math.Floor(phase + 0.5)),
                        "noise" => NextNoise(ref noise),
                        _ => phase - Math.Floor(phase) < 0.5 ? 1 : -1,
                    };
                    double left = n.Seconds - t;
                    double env = Math.Min(1, Math.Min(t / 0.005, s.Release > 0 ? left / s.Release : 1));
                    samples.Add((short)Math.Clamp(v * env * s.Volume * short.MaxValue, short.MinValue, short.MaxValue));
                }
            }
        }
        return samples.ToArray();
    }

    private static int Fnv(string s)
    {
        unchecked
        {
            int h = (int)2166136261;
            foreach (char c in s) h = (h ^ c) * 16777619;
            return h;
        }
    }

    private static double NextNoise(ref uint x)
    {
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        return x / (double)uint.MaxValue * 2 - 1;
    }

    public static byte[] Wav(short[] samples)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        int data = samples.Length * 2;
        w.Write(Encoding.ASCII.GetBytes("RIFF")); w.Write(36 + data); w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt ")); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data")); w.Write(data);
        foreach (var s in samples) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }
}
