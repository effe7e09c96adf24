namespace Phalanx.Host.Audio;

/// <summary>
/// Gives every play of a sound a voice of its own, so a play can be stopped or paused without touching the
/// others. Voices are reused once silent; past <see cref="VoicesPerSound"/> plays at once of one sound, the
/// oldest play gives up its voice (its handle is spent from then on).
/// </summary>
public sealed class VoicePool<TVoice>
{
    public const int DefaultVoicesPerSound = 8;

    private readonly IVoiceOutput<TVoice> output;
    private readonly Dictionary<string, List<Slot>> sounds = new(StringComparer.Ordinal);
    private long plays;

    public VoicePool(IVoiceOutput<TVoice> output, int voicesPerSound = DefaultVoicesPerSound)
    {
        this.output = output;
        VoicesPerSound = Math.Max(1, voicesPerSound);
    }

    public int VoicesPerSound { get; }

    /// <summary>Voices opened so far for a sound.</summary>
    public int VoiceCount(string name) => sounds.TryGetValue(name, out var list) ? list.Count : 0;

    public IPlayingSound Play(string name, float volume)
    {
        if (!sounds.TryGetValue(name, out var list)) sounds[name] = list = new List<Slot>();
        Slot? slot = null;
        foreach (var s in list)
        {
            if (s.Paused || output.IsSounding(s.Voice)) continue;
            slot = s;
            break;
        }
        if (slot == null && list.Count < VoicesPerSound)
        {
            if (!output.TryOpen(name, out var voice)) return new StoppedSound(name);
            slot = new Slot(voice);
            list.Add(slot);
        }
        if (slot == null)
        {
            slot = list[0];
            foreach (var s in list) if (s.StartedAt < slot.StartedAt) slot = s;
            output.Stop(slot.Voice);
        }
        slot.Generation++;
        slot.Paused = false;
        slot.StartedAt = ++plays;
        output.Start(slot.Voice, volume);
        return new Handle(this, name, slot, slot.Generation);
    }

    /// <summary>Closes every voice; the handles given out are spent.</summary>
    public void CloseAll()
    {
        foreach (var list in sounds.Values)
        {
            foreach (var s in list)
            {
                s.Generation++;
                output.Stop(s.Voice);
                output.Close(s.Voice);
            }
        }
        sounds.Clear();
    }

    private sealed class Slot
    {
        public Slot(TVoice voice) => Voice = voice;

        public readonly TVoice Voice;
        public int Generation;
        public bool Paused;
        public long StartedAt;
    }

    private sealed class Handle : IPlayingSound
    {
        private readonly VoicePool<TVoice> pool;
        private readonly Slot slot;
        private readonly int generation;

        public Handle(VoicePool<TVoice> pool, string name, Slot slot, int generation)
        {
            this.pool = pool;
            Name = name;
            this.slot = slot;
            this.generation = generation;
        }

        public string Name { get; }

        private bool Live => slot.Generation == generation;

        public bool IsPlaying => Live && !slot.Paused && pool.output.IsSounding(slot.Voice);

        public bool IsPaused => Live && slot.Paused;

        public void Stop()
        {
            if (!Live) return;
            pool.output.Stop(slot.Voice);
            slot.Paused = false;
            // Spent: a later play may take the voice, and this handle must not reach it.
            slot.Generation++;
        }

        public void Pause()
        {
            if (!IsPlaying) return;
            pool.output.Pause(slot.Voice);
            slot.Paused = true;
        }

        public void Resume()
        {
            if (!IsPaused) return;
            pool.output.Resume(slot.Voice);
            slot.Paused = false;
        }
    }
}
