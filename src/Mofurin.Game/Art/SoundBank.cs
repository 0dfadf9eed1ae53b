using System;
using Mofurin.Engine.Media;

namespace Mofurin.Game.Art;

/// <summary>Every sound effect and music track, synthesised by name.</summary>
public static class SoundBank
{
    public static SoundClip Make(string name)
    {
        switch (name)
        {
            case "BGM_NORMAL": return Normal();
            case "BGM_BONUS": return Bonus();
            case "ME_CHANGE": return Change();
            case "BGM_OPENNING": return Opening();
            case "BGM_DEMO1": return Demo1();
            case "BGM_DEMO2": return Demo2();
        }
        var env = Envelope.Blip;
        float[] b;
        switch (name)
        {
            case "noCoinSE": // a soft, round "bu-boop", falling: not enough coins
                b = Room(0.45f);
                Boop(b, 0, 0.1f, 392, 370);
                Boop(b, 0.17f, 0.17f, 294, 262);
                return Synth.Effect(name, b);
            case "coinSpawnSE": // a light "plink" as a coin lands in the field
                b = Room(0.35f);
                Synth.Tone(b, 0, 0.02f, 1568, 0.4f, Wave.MusicBox, new Envelope(0.001f, 0.25f, 0, 0.05f));
                Synth.Tone(b, 0.06f, 0.02f, 2093, 0.3f, Wave.MusicBox, new Envelope(0.001f, 0.22f, 0, 0.05f));
                return Synth.Effect(name, b);
            case "coinGetSE": // the classic two-note coin chime
                b = Room(0.5f);
                Synth.Tone(b, 0, 0.07f, 988, 0.45f, Wave.Square, new Envelope(0.002f, 0.05f, 0.6f, 0.02f));
                Synth.Tone(b, 0.07f, 0.2f, 1319, 0.45f, Wave.Square, new Envelope(0.002f, 0.3f, 0.2f, 0.1f));
                return Synth.Effect(name, b);
            case "gachaCoinSE": // the coin rolling into the slot
                b = Room(0.6f);
                for (int i = 0; i < 5; i++) Synth.Tone(b, i * 0.07f, 0.01f, 2400 - i * 120, 0.3f - i * 0.04f, Wave.MusicBox, new Envelope(0.001f, 0.08f, 0, 0.02f));
                Synth.Tone(b, 0.38f, 0.05f, 180, 0.5f, Wave.Sine, new Envelope(0.001f, 0.12f, 0, 0.05f), 120);
                return Synth.Effect(name, b);
            case "gachaSE1": return Ratchet(name, 0, 560);
            case "gachaSE2": return Ratchet(name, 1, 620);
            case "gachaSE3": // the last click and the capsule tumbling down
                b = Room(1.0f);
                Ratchets(b, 0, 700, 3);
                for (int i = 0; i < 4; i++) Synth.Tone(b, 0.3f + i * 0.13f, 0.03f, 300 - i * 30, 0.5f / (i + 1) + 0.15f, Wave.Sine, new Envelope(0.001f, 0.09f, 0, 0.04f), 200);
                return Synth.Effect(name, b);
            case "capsuleOpenSE": // a soft "pop"
                b = Room(0.5f);
                Synth.Tone(b, 0, 0.03f, 520, 0.7f, Wave.Sine, new Envelope(0.001f, 0.1f, 0, 0.05f), 1300);
                Synth.Tone(b, 0.01f, 0.05f, 3000, 0.25f, Wave.Noise, new Envelope(0.001f, 0.12f, 0, 0.05f));
                Synth.Tone(b, 0.08f, 0.1f, 1760, 0.2f, Wave.MusicBox, new Envelope(0.002f, 0.3f, 0, 0.05f));
                return Synth.Effect(name, b);
            case "newItemSE": // a bright rising fanfare for a new friend
                b = Room(1.6f);
                Sequencer.Play(b, "o5 l16 c e g >c e g >c4", 0, 150, Wave.Square, new Envelope(0.003f, 0.08f, 0.5f, 0.08f), 0.28f);
                Sequencer.Play(b, "o5 l16 r r r r r r e4", 0, 150, Wave.MusicBox, new Envelope(0.003f, 0.8f, 0, 0.3f), 0.3f);
                Synth.Tone(b, 0.6f, 0.6f, Synth.Midi(84), 0.25f, Wave.MusicBox, new Envelope(0.003f, 0.9f, 0, 0.3f));
                Synth.Tone(b, 0.6f, 0.6f, Synth.Midi(88), 0.2f, Wave.MusicBox, new Envelope(0.003f, 0.9f, 0, 0.3f));
                return Synth.Effect(name, b);
            // Four cats, each its own call: pitch from, peak, to; where the peak falls; the mouth moving through its sounds.
            case "catSE0": return Cat(name, 0.5f, 700, 950, 600, 0.35f, 0.06f, new[] {  // a short "mew"
                    new Mouth(0, Vocal.N1, 1300, Vocal.N3, 0.35f), new Mouth(0.18f, Vocal.I1, Vocal.I2, Vocal.I3, 0.9f),
                    new Mouth(0.45f, 820, 2300, 3800, 1), new Mouth(1, Vocal.U1, Vocal.U2, Vocal.U3, 0.7f) });
            case "catSE1": return Cat(name, 0.75f, 520, 780, 430, 0.3f, 0.08f, new[] {  // a long "nyaa"
                    new Mouth(0, Vocal.N1, Vocal.N2, Vocal.N3, 0.3f), new Mouth(0.12f, Vocal.I1, Vocal.I2, Vocal.I3, 0.8f),
                    new Mouth(0.3f, Vocal.A1, Vocal.A2, Vocal.A3, 1), new Mouth(0.75f, Vocal.A1, Vocal.A2, Vocal.A3, 0.95f),
                    new Mouth(1, Vocal.O1, Vocal.O2, Vocal.O3, 0.7f) });
            case "catSE2": return Cat(name, 0.32f, 950, 1250, 900, 0.4f, 0.05f, new[] {  // a kitten's "mi!"
                    new Mouth(0, Vocal.N1, 1300, Vocal.N3, 0.4f), new Mouth(0.25f, Vocal.I1, Vocal.I2, Vocal.I3, 1),
                    new Mouth(1, 700, 2500, 4000, 0.8f) });
            case "catSE3": return Cat(name, 0.9f, 430, 560, 330, 0.25f, 0.15f, new[] {  // a sulky low "nyoo"
                    new Mouth(0, Vocal.N1, Vocal.N2, Vocal.N3, 0.3f), new Mouth(0.1f, Vocal.I1, Vocal.I2, Vocal.I3, 0.7f),
                    new Mouth(0.35f, Vocal.O1, Vocal.O2, Vocal.O3, 1), new Mouth(1, Vocal.U1, Vocal.U2, Vocal.U3, 0.6f) });
            case "bonusCapsule2SE": // the display tucked away: a falling "fwip"
                b = Room(0.4f);
                Synth.Tone(b, 0, 0.2f, 1400, 0.35f, Wave.Sine, new Envelope(0.005f, 0.1f, 0.6f, 0.1f), 500);
                Synth.Tone(b, 0, 0.15f, 4000, 0.1f, Wave.Noise, new Envelope(0.01f, 0.1f, 0.3f, 0.08f), -1, 0, 5);
                return Synth.Effect(name, b);
            case "capsuleSpawnSE": // a capsule popping into the machine
                b = Room(0.45f);
                Synth.Tone(b, 0, 0.12f, 600, 0.45f, Wave.Sine, new Envelope(0.002f, 0.12f, 0.3f, 0.08f), 1500);
                Synth.Tone(b, 0.1f, 0.05f, 2637, 0.2f, Wave.MusicBox, new Envelope(0.001f, 0.25f, 0, 0.05f));
                return Synth.Effect(name, b);
            case "capsuleHitSE": return Knock(name, 420, 0.45f, 0.07f);
            case "capsuleHit2SE": return Knock(name, 520, 0.25f, 0.05f);
            case "capsuleHit3SE": return Knock(name, 330, 0.7f, 0.1f);
            case "feverSE": // fever: a whooshing rise and a festive run
                b = Room(2.2f);
                Synth.Tone(b, 0, 0.6f, 300, 0.3f, Wave.Saw, new Envelope(0.05f, 0.1f, 0.8f, 0.1f), 1200);
                Sequencer.Play(b, "o5 l16 c d e f g a b >c d e f g a8 g8 >c4", 0.6f, 160, Wave.Square, new Envelope(0.003f, 0.06f, 0.5f, 0.05f), 0.25f);
                Sequencer.Drums(b, "k.h.s.hhk.h.s.o.", 0.6f, 160, 0.6f, 1);
                return Synth.Effect(name, b);
            case "feverBtnSE": // sparkle swoosh when the fever button is pressed
                b = Room(0.8f);
                for (int i = 0; i < 6; i++) Synth.Tone(b, i * 0.05f, 0.03f, Synth.Midi(84 + i * 2), 0.25f, Wave.MusicBox, new Envelope(0.001f, 0.3f, 0, 0.1f));
                Synth.Tone(b, 0, 0.3f, 800, 0.12f, Wave.Noise, new Envelope(0.05f, 0.2f, 0.2f, 0.1f), -1, 0, 3);
                return Synth.Effect(name, b);
            case "ShareBonusSE": // a little "ta-da" for the share bonus
                b = Room(1.0f);
                Sequencer.Play(b, "o5 l16 g >c8 e4", 0, 140, Wave.MusicBox, new Envelope(0.002f, 0.6f, 0, 0.2f), 0.4f);
                Sequencer.Play(b, "o4 l16 e g8 >c4", 0, 140, Wave.Triangle, new Envelope(0.002f, 0.4f, 0.2f, 0.2f), 0.25f);
                return Synth.Effect(name, b);
            case "boxOpenSE": // the present box lid lifting with a shimmer
                b = Room(1.2f);
                Synth.Tone(b, 0, 0.08f, 200, 0.4f, Wave.Sine, new Envelope(0.002f, 0.1f, 0, 0.05f), 320);
                for (int i = 0; i < 8; i++) Synth.Tone(b, 0.12f + i * 0.06f, 0.03f, Synth.Midi(79 + (i * 5) % 14), 0.2f, Wave.MusicBox, new Envelope(0.001f, 0.4f, 0, 0.1f));
                return Synth.Effect(name, b);
            case "buttonPushSE": // a round "pon"
                b = Room(0.2f);
                Synth.Tone(b, 0, 0.02f, 880, 0.5f, Wave.Sine, new Envelope(0.001f, 0.09f, 0, 0.03f), 660);
                return Synth.Effect(name, b);
            case "compSE": // the collection completed: a grand little fanfare
                b = Room(3.2f);
                Sequencer.Play(b, "o5 l8 c c c4 c4 d4 e2 r8 g8 >c2", 0, 130, Wave.Square, new Envelope(0.004f, 0.1f, 0.6f, 0.1f), 0.25f, 0, 0.9f, 0.004f);
                Sequencer.Play(b, "o4 l8 e e e4 e4 f4 g2 r8 b8 >e2", 0, 130, Wave.Triangle, new Envelope(0.004f, 0.1f, 0.6f, 0.1f), 0.25f);
                Sequencer.Drums(b, "k...k...k.k.s...k...k...s.s.s.ss", 0, 130, 0.5f, 1);
                return Synth.Effect(name, b);
            case "unlockSE": // a key turning and the padlock springing open
                b = Room(0.7f);
                Synth.Tone(b, 0, 0.02f, 1800, 0.35f, Wave.Noise, new Envelope(0.001f, 0.04f, 0, 0.02f), -1, 0, 9);
                Synth.Tone(b, 0.1f, 0.02f, 2200, 0.35f, Wave.Noise, new Envelope(0.001f, 0.04f, 0, 0.02f), -1, 0, 11);
                Synth.Tone(b, 0.2f, 0.05f, Synth.Midi(88), 0.35f, Wave.MusicBox, new Envelope(0.001f, 0.4f, 0, 0.1f));
                Synth.Tone(b, 0.26f, 0.05f, Synth.Midi(95), 0.3f, Wave.MusicBox, new Envelope(0.001f, 0.4f, 0, 0.1f));
                return Synth.Effect(name, b);
            case "trumpetSE": // a toy trumpet: "pa-pa-paaan"
                b = Room(1.8f);
                Sequencer.Play(b, "o5 l16 g g g >c4.", 0, 120, Wave.Saw, new Envelope(0.02f, 0.1f, 0.7f, 0.15f), 0.3f, 0, 0.85f, 0.006f);
                Sequencer.Play(b, "o5 l16 e e e g4.", 0, 120, Wave.Saw, new Envelope(0.02f, 0.1f, 0.7f, 0.15f), 0.2f, 0, 0.85f, 0.006f);
                return Synth.Effect(name, b);
            case "chainSE": // chain links jingling
                b = Room(0.6f);
                for (int i = 0; i < 6; i++) Synth.Tone(b, i * 0.045f + (i % 2) * 0.01f, 0.01f, 3100 + (i * 431) % 900, 0.18f, Wave.MusicBox, new Envelope(0.001f, 0.1f, 0, 0.03f));
                return Synth.Effect(name, b);
            case "breakSE": // the padlock breaking apart
                b = Room(0.8f);
                Synth.Tone(b, 0, 0.1f, 3500, 0.6f, Wave.Noise, new Envelope(0.001f, 0.25f, 0, 0.1f), -1, 0, 13);
                Synth.Tone(b, 0, 0.1f, 240, 0.5f, Wave.Sine, new Envelope(0.001f, 0.2f, 0, 0.05f), 90);
                for (int i = 0; i < 5; i++) Synth.Tone(b, 0.12f + i * 0.07f, 0.01f, 2600 - i * 200, 0.15f, Wave.MusicBox, new Envelope(0.001f, 0.1f, 0, 0.03f));
                return Synth.Effect(name, b);
            case "waitSE": // a gentle clock chime for the wait window
                b = Room(1.2f);
                Sequencer.Play(b, "o5 l8 e c d <g4", 0, 150, Wave.MusicBox, new Envelope(0.002f, 0.6f, 0, 0.3f), 0.35f);
                return Synth.Effect(name, b);
            case "bonusStartSE": // the bonus button hops up
                b = Room(0.5f);
                Synth.Tone(b, 0, 0.18f, 400, 0.4f, Wave.Square, new Envelope(0.003f, 0.05f, 0.6f, 0.06f), 1000);
                Synth.Tone(b, 0.2f, 0.05f, Synth.Midi(91), 0.25f, Wave.MusicBox, new Envelope(0.002f, 0.2f, 0, 0.05f));
                return Synth.Effect(name, b);
            case "postSE": // the share post sent: a paper-plane swish
                b = Room(0.7f);
                Synth.Tone(b, 0, 0.4f, 1200, 0.25f, Wave.Noise, new Envelope(0.1f, 0.2f, 0.3f, 0.15f), 5000, 0, 21);
                Synth.Tone(b, 0.35f, 0.05f, Synth.Midi(88), 0.25f, Wave.MusicBox, new Envelope(0.002f, 0.25f, 0, 0.05f));
                return Synth.Effect(name, b);
            case "dogSE": // a small dog's "wan! wan!"
                b = Room(0.45f);
                var bark = new[] { new Mouth(0, 420, 850, 2800, 0.6f), new Mouth(0.3f, 1000, 1500, 3000, 1), new Mouth(1, 350, 1600, 2800, 0.4f) };
                Vocal.Call(b, 0, 0.15f, 520, 620, 380, 0.3f, bark, 0.5f, 0.25f, 4);
                Vocal.Call(b, 0.21f, 0.13f, 560, 650, 400, 0.3f, bark, 0.45f, 0.25f, 5);
                return Synth.Effect(name, b);
        }
        throw new ArgumentException("No sound of that name: " + name, nameof(name));
    }

    /// <summary>A buffer for an effect of about `seconds`, with room after it for the last notes to ring out: the end is cut where the sound has died.</summary>
    static float[] Room(float seconds) => Synth.Buffer(seconds + 1f);

    static void Ratchets(float[] b, float start, float freq, int n)
    {
        for (int i = 0; i < n; i++)
        {
            Synth.Tone(b, start + i * 0.06f, 0.008f, freq + i * 40, 0.45f, Wave.Square, new Envelope(0.001f, 0.025f, 0, 0.01f));
            Synth.Tone(b, start + i * 0.06f, 0.01f, 4000, 0.25f, Wave.Noise, new Envelope(0.001f, 0.02f, 0, 0.01f), -1, 0, (uint)(i + 3));
        }
    }

    static SoundClip Ratchet(string name, int stage, float freq)
    {
        var b = Room(0.35f);
        Ratchets(b, 0, freq, 2 + stage);
        return Synth.Effect(name, b);
    }

    /// <summary>A cat's call through the vocal model: a breath of `len` seconds.</summary>
    static SoundClip Cat(string name, float len, float from, float peak, float to, float peakAt, float breath, Mouth[] mouths)
    {
        var b = Room(len);
        Vocal.Call(b, 0, len, from, peak, to, peakAt, mouths, 0.5f, breath, (uint)name[^1]);
        return Synth.Effect(name, b);
    }

    /// <summary>A round "boop": a sine sagging in pitch, with its octave faintly over it and a soft start.</summary>
    static void Boop(float[] b, float start, float hold, float freq, float freqEnd)
    {
        var env = new Envelope(0.012f, 0.06f, 0.6f, 0.09f);
        Synth.Tone(b, start, hold, freq, 0.5f, Wave.Sine, env, freqEnd);
        Synth.Tone(b, start, hold, freq * 2, 0.08f, Wave.Sine, env, freqEnd * 2);
    }

    /// <summary>Plastic capsules knocking: a short hollow tone with a click.</summary>
    static SoundClip Knock(string name, float freq, float vol, float len)
    {
        var b = Room(len + 0.1f);
        // Held through the decay, so the shell rings for the whole of `len` before it fades.
        Synth.Tone(b, 0, len, freq, vol, Wave.Sine, new Envelope(0.001f, len, 0, 0.02f), freq * 0.8f);
        Synth.Tone(b, 0, len * 0.5f, freq * 2.7f, vol * 0.4f, Wave.Sine, new Envelope(0.001f, len * 0.5f, 0, 0.01f));
        Synth.Tone(b, 0, 0.003f, 5000, vol * 0.3f, Wave.Noise, new Envelope(0.001f, 0.01f, 0, 0.005f), -1, 0, (uint)freq);
        return Synth.Effect(name, b);
    }

    // ---------- music ----------

    // The shop's theme in F: A A' B A, 32 bars at 112 beats a minute (about 69 s), made to loop.
    const string NORMAL_A =
        "o4 l8 a g f g a4 >c4< | g4 e f g4 r4 | f e d e f4 a4 | g2 r4 f g |" +
        "a g f g a4 >c4< | >d4 c< b- a4 g4 | f4 g a b-4 a g | e4 g4 >c4< r4 |";
    const string NORMAL_A2 =
        "o4 l8 a g f g a4 >c4< | g4 e f g4 r4 | f e d e f4 a4 | g2 r4 f g |" +
        "a g f g a4 >c4< | >d4 c< b- a4 g4 | f4 g a b-4 >c d< | >c2< r4 c4 |";
    const string NORMAL_B =
        "o4 l8 d4 f4 b-4 a g | g4 e4 c4 e g | a4 g a >c4< a4 | f2 d4 f4 |" +
        "g4 b- >d c4< b- a | g4 e4 g4 >c4< | a4. g f4 c4 | e4 f g >c4< r4 |";
    static readonly string[] NORMAL_CHORDS_A = { "F", "C", "Dm", "Bb", "F", "C", "Bb", "C" };
    static readonly string[] NORMAL_CHORDS_A2 = { "F", "C", "Dm", "Bb", "F", "C", "Bb", "F" };
    static readonly string[] NORMAL_CHORDS_B = { "Bb", "C", "Am", "Dm", "Gm", "C", "F", "C" };

    static SoundClip Normal()
    {
        const float bpm = 112;
        float bar = 60f / bpm * 4;
        int length = Synth.Buffer(bar * 32).Length, tail = Synth.RATE * 2;
        var flute = new Envelope(0.04f, 0.15f, 0.7f, 0.12f);
        var box = new Envelope(0.003f, 0.6f, 0.0f, 0.25f);
        string[][] chords = { NORMAL_CHORDS_A, NORMAL_CHORDS_A2, NORMAL_CHORDS_B, NORMAL_CHORDS_A2 };
        string[] tunes = { NORMAL_A, NORMAL_A2, NORMAL_B, NORMAL_A2 };
        // The four sections are rendered side by side into their own buffers, then summed: the track is the longest to make.
        var parts = new float[4][];
        System.Threading.Tasks.Parallel.For(0, 4, s =>
        {
            var b = parts[s] = new float[length + tail];
            float t0 = s * bar * 8;
            // The first A on a soft flute, the repeat doubled by the music box an octave up, B on the music box alone.
            if (s != 2) Sequencer.Play(b, tunes[s], t0, bpm, Wave.Flute, flute, 0.26f, 0, 0.92f, 0.005f);
            if (s >= 1) Sequencer.Play(b, tunes[s], t0, bpm, Wave.MusicBox, box, s == 2 ? 0.3f : 0.12f, 12);
            Sequencer.Accompany(b, chords[s], t0, bpm, 0.22f, s == 2 ? 0.05f : 0.08f, s == 2 ? 1 : 0);
            Sequencer.Drums(b, s == 0 ? "k...h...s...h..." : "k.h.h.h.s.h.h.hh", t0, bpm, 0.4f, 8);
            if (s == 3) AcrossTheSeam(b, "F", bar * 32, bpm, 0.4f);
        });
        var mix = new float[length];
        for (int s = 0; s < 4; s++) for (int i = 0; i < parts[s].Length; i++) mix[i % length] += parts[s][i];
        return Synth.Track("BGM_NORMAL", mix, loop: true);
    }

    static SoundClip Bonus()
    {
        const float bpm = 144;
        float bar = 60f / bpm * 4;
        int length = Synth.Buffer(bar * 16).Length;
        var b = new float[length + Synth.RATE * 2];
        string tune = "o5 l8 c c e g a4 g4 | f f a >c d4 c4< | e e g >c< b4 g4 | a g f e d4 g4 |";
        string[] chords = { "C", "F", "C", "G", "C", "F", "C", "G" };
        for (int s = 0; s < 2; s++)
        {
            float t0 = s * bar * 8;
            Sequencer.Play(b, tune + tune, t0, bpm, Wave.Square, new Envelope(0.004f, 0.08f, 0.5f, 0.06f), 0.2f, s == 1 ? 2 : 0);
            var ch = s == 1 ? Array.ConvertAll(chords, c => c == "C" ? "D" : c == "F" ? "G" : "A") : chords;
            Sequencer.Accompany(b, ch, t0, bpm, 0.24f, 0.07f, 1);
            Sequencer.Drums(b, "k.hhs.hhk.hhs.ho", t0, bpm, 0.5f, 8);
        }
        AcrossTheSeam(b, "A", bar * 16, bpm, 0.5f);
        var loop = new float[length];
        for (int i = 0; i < b.Length; i++) loop[i % length] += b[i];
        return Synth.Track("BGM_BONUS", loop, loop: true);
    }

    /// <summary>
    /// A loop's last beats carried over its end: a soft chord swelling through the last half bar and an open hat on
    /// the last sixteenth, both ringing on past `end`, where the caller folds them onto the start. Without them
    /// every voice would stop short of the bar line and the music would dip each time it comes round.
    /// </summary>
    static void AcrossTheSeam(float[] b, string chord, float end, float bpm, float drumVol)
    {
        float beat = 60f / bpm;
        var pad = new Envelope(0.35f, 0.2f, 0.8f, 0.35f);
        foreach (int n in Sequencer.Chord(chord)) Synth.Tone(b, end - beat * 2, beat * 2 + 0.08f, Synth.Midi(n + 12), 0.12f, Wave.Flute, pad);
        Synth.Hiss(b, end - beat / 4, 0.2f, drumVol * 0.16f, 29);
    }

    /// <summary>The series-change jingle, 2.32 s: a sparkling run up and a held chord.</summary>
    static SoundClip Change()
    {
        var b = Synth.Buffer(2.32f);
        Sequencer.Play(b, "o5 l16 c e g >c e g >c8", 0, 150, Wave.MusicBox, new Envelope(0.002f, 0.5f, 0, 0.2f), 0.3f);
        Sequencer.Play(b, "o4 l16 r r r r r r r8 c2", 0, 150, Wave.Flute, new Envelope(0.05f, 0.3f, 0.6f, 0.4f), 0.22f);
        Sequencer.Play(b, "o4 l16 r r r r r r r8 e2", 0, 150, Wave.Flute, new Envelope(0.05f, 0.3f, 0.6f, 0.4f), 0.18f);
        Sequencer.Play(b, "o4 l16 r r r r r r r8 g2", 0, 150, Wave.Flute, new Envelope(0.05f, 0.3f, 0.6f, 0.4f), 0.18f);
        for (int i = 0; i < 10; i++) Synth.Tone(b, 0.9f + i * 0.08f, 0.02f, Synth.Midi(96 - (i % 5) * 3), 0.12f, Wave.MusicBox, new Envelope(0.001f, 0.3f, 0, 0.1f));
        return Synth.Track("ME_CHANGE", b, loop: false, fadeSeconds: 0.3f);
    }

    /// <summary>The prologue: a slow music box lullaby of our own, 12 bars at 96 (about 32 s).</summary>
    static SoundClip Opening()
    {
        const float bpm = 96;
        float bar = 60f / bpm * 4;
        var b = Synth.Buffer(1.0f + bar * 12 + 1.0f);
        string tune =
            "o5 l4 e g a g | e d c2 | d e g e | d2. r4 |" +
            "e g a >c< | b a g2 | a g e d | c1 |" +
            "g a g e | f g a2 | g e d d | c2. r4 |";
        var box = new Envelope(0.003f, 0.9f, 0.0f, 0.5f);
        Sequencer.Play(b, tune, 1.0f, bpm, Wave.MusicBox, box, 0.32f);
        string[] chords = { "C", "C", "G", "G", "C", "G", "F", "C", "C", "F", "G", "C" };
        var pad = new Envelope(0.6f, 0.5f, 0.7f, 1.2f);
        for (int i = 0; i < chords.Length; i++)
            foreach (int n in Sequencer.Chord(chords[i]))
                Synth.Tone(b, 1.0f + i * bar, bar * 0.9f, Synth.Midi(n), 0.07f, Wave.Flute, pad);
        // A twinkle of stars at the start.
        for (int i = 0; i < 6; i++) Synth.Tone(b, i * 0.15f, 0.02f, Synth.Midi(96 + (i % 3) * 4), 0.1f, Wave.MusicBox, new Envelope(0.001f, 0.5f, 0, 0.2f));
        return Synth.Track("BGM_OPENNING", b, loop: false, fadeSeconds: 0.5f);
    }

    /// <summary>Story music: a wondering theme in A minor, about 32 s.</summary>
    static SoundClip Demo1()
    {
        const float bpm = 90;
        float bar = 60f / bpm * 4;
        var b = Synth.Buffer(bar * 12 + 1.5f);
        string tune = "o4 l8 a4 >c e d4 c< b | a4 e a b2 | >c4 d e f4 e d | e2. r4 | f4 e d c4< b a | g4 e g a2 |";
        string[] chords = { "Am", "Am", "F", "E", "Dm", "Am" };
        for (int s = 0; s < 2; s++)
        {
            float t0 = s * bar * 6;
            Sequencer.Play(b, tune, t0, bpm, s == 0 ? Wave.Flute : Wave.MusicBox, new Envelope(0.05f, 0.2f, 0.6f, 0.2f), 0.26f, s * 12, 0.95f, 0.006f);
            Sequencer.Accompany(b, chords, t0, bpm, 0.18f, 0.05f, 0);
        }
        return Synth.Track("BGM_DEMO1", b, loop: false, fadeSeconds: 1f);
    }

    /// <summary>Story music: a bouncy, comic theme, about 27 s.</summary>
    static SoundClip Demo2()
    {
        const float bpm = 128;
        float bar = 60f / bpm * 4;
        var b = Synth.Buffer(bar * 14 + 1.5f);
        string tune = "o5 l8 g e c e g4 e4 | f d <b> d f4 d4 | e c e g >c4< b a | g2 r2 | a f a >c< b g b >d | c4 < g4 e4 c4 | d8 e f g e2 |";
        string[] chords = { "C", "G", "C", "G", "F", "C", "G" };
        for (int s = 0; s < 2; s++)
        {
            float t0 = s * bar * 7;
            Sequencer.Play(b, tune, t0, bpm, Wave.Pluck, new Envelope(0.002f, 0.2f, 0.4f, 0.1f), 0.34f);
            Sequencer.Accompany(b, chords, t0, bpm, 0.22f, 0.05f, 1);
            Sequencer.Drums(b, "k..hs..hk.k.s..h", t0, bpm, 0.4f, 7);
        }
        return Synth.Track("BGM_DEMO2", b, loop: false, fadeSeconds: 1f);
    }
}
