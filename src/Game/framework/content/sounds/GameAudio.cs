/*
 * Builds the game's sounds in code from a fixed table that maps each name to a recipe returning
 * mono float samples. A recipe creates a Synth, layers tones, noise, thumps and rings on its
 * buffer, and ends with Finish, which soft-clips the mix and scales it to a chosen peak. Short
 * recipes sit inline in the table, while the longer or shared ones are the private methods below
 * it. Register publishes each recipe as a factory under "Audio/" plus its name, and Load calls it
 * on demand when a known name can't be found yet. Noise seeds are fixed constants, so a recipe
 * repeats the same random draws each time it runs.
 */
using System.Collections.Frozen;
using TitanScope.Engine;
using TitanScope.Engine.Audio;
using W = TitanScope.Game.Framework.Content.Sounds.Synth.Wave;

namespace TitanScope.Game.Framework.Content.Sounds;

/// <summary>
/// The game's sounds, synthesised into PCM at first use and registered as resources "Audio/&lt;name&gt;"
/// (the names the sound table points at).
/// </summary>
public static class GameAudio
{
    /// <summary>
    /// Keys are case-sensitive, and a repeated key silently replaces the earlier entry because the
    /// indexer is used. Each lambda builds its own Synth when called, so recipes share no buffer or
    /// random state and can run on different threads. The second Synth argument is the noise seed.
    /// Since Finish rescales the whole mix, the gains inside a recipe set the balance between
    /// layers and how hard they are clipped, while Finish's argument sets the peak (0.9 if
    /// omitted).
    /// </summary>
    private static readonly FrozenDictionary<string, Func<float[]>> Recipes = new Dictionary<string, Func<float[]>>(StringComparer.Ordinal)
    {
        // interface
        ["ui_click"] = () => new Synth(0.06f, 1).Noise(0, 0.03f, 6000, 2000, 0.6f, decay: 0.006f).Tone(0, 0.05f, 1800, 1200, 0.4f, decay: 0.01f).Finish(0.6f),
        ["coins_get"] = () => Chime(0.7f, [1318.5f, 1975.5f], 0.08f),
        ["coins_collect"] = () => new Synth(0.12f, 2).Tone(0, 0.12f, 2637f, 2637f, 0.5f, W.Triangle, decay: 0.03f).Tone(0, 0.08f, 3951f, 3951f, 0.25f, decay: 0.02f).Finish(0.5f),
        ["level_up"] = () => Chime(1.1f, [523.3f, 659.3f, 784f, 1046.5f], 0.09f),
        ["jingle_win"] = () => Chime(1.8f, [523.3f, 659.3f, 784f, 1046.5f, 784f, 1046.5f], 0.14f),
        ["jingle_lose"] = () => Chime(1.8f, [440f, 392f, 349.2f, 293.7f], 0.25f, W.Triangle),
        ["scope_open"] = () => new Synth(0.35f, 3).Noise(0, 0.3f, 400, 3000, 0.4f, attack: 0.1f, decay: 0.15f).Tone(0.22f, 0.05f, 2500, 1500, 0.5f, W.Square, decay: 0.01f).Finish(0.7f),
        ["scope_close"] = () => new Synth(0.3f, 4).Noise(0, 0.25f, 3000, 400, 0.4f, decay: 0.1f).Tone(0.02f, 0.04f, 1500, 900, 0.4f, W.Square, decay: 0.01f).Finish(0.6f),
        ["bolt_reload"] = () => new Synth(0.6f, 5).Noise(0, 0.05f, 5000, 2000, 0.8f, decay: 0.01f).Ring(0.01f, 0.1f, 900, 0.3f).Noise(0.3f, 0.06f, 4000, 1500, 0.9f, decay: 0.012f).Ring(0.31f, 0.12f, 700, 0.35f).Finish(0.8f),
        ["slowmo_whoosh"] = () => new Synth(1.4f, 6).Noise(0, 1.4f, 1500, 120, 0.8f, attack: 0.2f, decay: 0.6f).Tone(0, 1.4f, 220, 55, 0.4f, W.Saw, attack: 0.1f, decay: 0.5f).Finish(0.8f),

        // hits
        ["hit_flesh"] = () => new Synth(0.35f, 7).Thump(0, 0.3f, 160, 60, 1f).Noise(0, 0.12f, 1800, 500, 0.6f, decay: 0.03f).Finish(),
        ["hit_head"] = () => new Synth(0.45f, 8).Thump(0, 0.3f, 200, 70, 0.9f).Noise(0, 0.06f, 7000, 3000, 0.8f, decay: 0.012f).Ring(0.005f, 0.25f, 620, 0.25f).Finish(),
        ["hit_eye"] = () => new Synth(0.4f, 9).Noise(0, 0.35f, 900, 300, 0.9f, decay: 0.1f).Tone(0, 0.3f, 300, 120, 0.4f, W.Sine, vibratoHz: 30, vibratoDepth: 0.3f, decay: 0.1f).Finish(),
        ["hit_limb_sever"] = () => new Synth(0.7f, 10).Thump(0, 0.3f, 140, 50, 1f).Noise(0.03f, 0.6f, 2500, 400, 0.8f, decay: 0.2f, highPass: 200).Finish(),
        ["hit_wing"] = () => new Synth(0.5f, 11).Noise(0, 0.45f, 1200, 300, 0.9f, decay: 0.12f).Thump(0, 0.2f, 120, 60, 0.6f).Finish(),
        ["hit_concrete"] = () => Debris(0.6f, 12, 0.6f),
        ["hit_metal"] = () => new Synth(0.9f, 13).Noise(0, 0.05f, 8000, 4000, 0.7f, decay: 0.01f).Ring(0, 0.85f, 1150, 0.6f).Finish(),

        // explosions and weapons of the creatures
        ["explosion_large"] = () => Boom(2.6f, 14, 1f),
        ["explosion_small"] = () => Boom(1.2f, 15, 0.5f),
        ["explosion_grenade"] = () => Boom(1.8f, 16, 0.75f),
        ["explosion_charge"] = () => Boom(1.6f, 17, 0.65f, zap: true),
        ["grenade_whoosh"] = () => new Synth(0.8f, 18).Noise(0, 0.8f, 500, 2500, 0.8f, attack: 0.3f, decay: 0.4f, highPass: 300).Finish(0.7f),
        ["bullet_charge"] = () => new Synth(1.0f, 19).Tone(0, 1f, 200, 1600, 0.5f, W.Saw, attack: 0.05f, vibratoHz: 12, vibratoDepth: 0.05f).Tone(0, 1f, 400, 3200, 0.2f, W.Sine, attack: 0.05f).Finish(0.7f),
        ["laser_charge"] = () => new Synth(0.9f, 20).Tone(0, 0.9f, 150, 1200, 0.5f, W.Saw, attack: 0.05f, vibratoHz: 18, vibratoDepth: 0.08f).Noise(0, 0.9f, 800, 6000, 0.2f, attack: 0.3f).Finish(0.7f),
        ["laser_beam"] = () => new Synth(1.6f, 21).Tone(0, 1.6f, 110, 104, 0.5f, W.Saw, attack: 0.02f, vibratoHz: 40, vibratoDepth: 0.03f).Tone(0, 1.6f, 220, 216, 0.3f, W.Square, attack: 0.02f).Noise(0, 1.6f, 3000, 3000, 0.25f, highPass: 1500).Finish(0.8f),
        ["rocket_exhaust"] = () => new Synth(1.5f, 22).Noise(0, 1.5f, 900, 600, 0.9f, attack: 0.05f).Noise(0, 1.5f, 5000, 3000, 0.2f, highPass: 2000).Finish(0.7f),
        ["building_collapse"] = () => Debris(3f, 23, 1f),
        ["glass_break"] = () => Glass(),
        ["helicopter_rotor"] = () => Rotor(),
        ["helicopter_crash"] = () => Crash(),

        // creatures and people
        ["giant_roar"] = () => Roar(1.6f, 24, 85f, 70f),
        ["giant_step"] = () => new Synth(0.7f, 25).Thump(0, 0.6f, 70, 30, 1f).Noise(0, 0.3f, 400, 100, 0.5f, decay: 0.08f).Finish(),
        ["giant_die"] = () => Roar(2.4f, 26, 90f, 40f),
        ["ape_roar"] = () => Roar(1.4f, 27, 120f, 95f),
        ["ape_chest_beat"] = () => Beats(1.2f, 28, 4, 0.22f, 95f),
        ["flyer_screech"] = () => new Synth(1.2f, 29).Tone(0, 1.2f, 900, 1400, 0.5f, W.Saw, attack: 0.05f, decay: 0.6f, vibratoHz: 9, vibratoDepth: 0.06f).Noise(0, 1.2f, 4000, 2000, 0.2f, decay: 0.5f, highPass: 1000).Finish(0.8f),
        ["flyer_wing_flap"] = () => Beats(0.9f, 30, 3, 0.28f, 0f),
        ["human_scream"] = () => new Synth(1.1f, 31).Tone(0, 1.1f, 700, 950, 0.5f, W.Triangle, attack: 0.08f, decay: 0.7f, vibratoHz: 7, vibratoDepth: 0.04f).Tone(0, 1.1f, 1400, 1900, 0.15f, W.Sine, attack: 0.08f, decay: 0.7f).Finish(0.6f),

        // rifles, one voice per weapon class
        ["shot_98k"] = () => Shot(32, thump: 110, crack: 6000, tail: 0.5f),
        ["shot_awm"] = () => Shot(33, thump: 95, crack: 7000, tail: 0.7f),
        ["shot_m24"] = () => Shot(34, thump: 105, crack: 6500, tail: 0.55f),
        ["shot_svd"] = () => Shot(35, thump: 130, crack: 5000, tail: 0.4f),
        ["shot_mk14"] = () => Shot(36, thump: 140, crack: 5500, tail: 0.35f),
        ["shot_qbu"] = () => Shot(37, thump: 150, crack: 5200, tail: 0.35f),
        ["shot_m200"] = () => Shot(38, thump: 80, crack: 8000, tail: 0.9f),
        ["shot_barrett"] = () => Shot(39, thump: 65, crack: 7000, tail: 1.1f),
        ["shot_vss"] = () => Shot(40, thump: 180, crack: 2500, tail: 0.2f, gain: 0.6f),
        ["shot_spg"] = () => Shot(41, thump: 75, crack: 4000, tail: 0.9f),
        ["shot_rail"] = () => new Synth(0.9f, 42).Tone(0, 0.15f, 2400, 300, 0.7f, W.Saw, decay: 0.05f).Tone(0, 0.8f, 90, 60, 0.5f, W.Square, decay: 0.25f).Noise(0, 0.5f, 9000, 1500, 0.4f, decay: 0.1f).Finish(),
        ["shot_rpg"] = () => new Synth(1.3f, 43).Thump(0, 0.4f, 90, 40, 0.9f).Noise(0, 1.3f, 1800, 500, 0.9f, attack: 0.01f, decay: 0.5f).Finish(),

        // music
        ["bgm_titan_march"] = () => March(),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>The names of every generated sound (resource "Audio/" + name).</summary>
    public static IReadOnlyCollection<string> Names => Recipes.Keys;

    /// <summary>
    /// Registers every sound as a resource; the PCM is made when a sound is first loaded, except the music's,
    /// which the home screen plays at once: that is made on a worker from here, while the game starts up.
    /// </summary>
    public static void Register()
    {
        foreach (var (name, recipe) in Recipes)
        {
            var r = recipe;
            var n = name;
            if (n.StartsWith(MusicPrefix, StringComparison.Ordinal))
            {
                // Rendering starts here, not when the clip is asked for. The factory then waits
                // for the task, so an early load blocks until the samples are ready, and a failed
                // recipe rethrows its own exception there. The task keeps its array alive for as
                // long as the factory is held. Another call to Register starts another render.
                var made = Task.Run(r);
                Resources.Register("Audio/" + n, () => AudioClip.Create(n, made.GetAwaiter().GetResult(), 1, Synth.Rate));
                continue;
            }

            // The recipe runs inside the factory, so registering costs almost nothing. The 1 and
            // Synth.Rate describe what Synth produces: one channel at 22050 samples a second.
            Resources.Register("Audio/" + n, () => AudioClip.Create(n, r(), 1, Synth.Rate));
        }
    }

    /// <summary>
    /// Naming a recipe with this prefix is what opts it into background rendering in Register.
    /// </summary>
    private const string MusicPrefix = "bgm_";

    /// <summary>The clip at a resource path; the generated sounds register themselves when missing. Null when none exists.</summary>
    public static AudioClip? Load(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        var clip = Resources.Load<AudioClip>(path);
        // Cutting six characters removes "Audio/", so "Audio/ui_click" is looked up as "ui_click".
        // A path outside the table skips registration and stays null.
        if (clip is null && path.StartsWith("Audio/", StringComparison.Ordinal) && Recipes.ContainsKey(path[6..]))
        {
            // Registers the whole table, not just the requested name, and so also starts the music
            // render.
            Register();
            clip = Resources.Load<AudioClip>(path);
        }

        return clip;
    }

    /// <summary>
    /// Note i starts at i * step and rings until the end of the buffer. For level_up the four notes
    /// start at 0, 0.09, 0.18 and 0.27 s, leaving the last one 0.83 s of the 1.1. Keep the last
    /// start below the total length, or that note gets no samples.
    /// </summary>
    private static float[] Chime(float seconds, float[] notes, float step, W wave = W.Sine)
    {
        // The seed has no effect here, because tones draw no random numbers.
        var s = new Synth(seconds, notes.Length);
        for (var i = 0; i < notes.Length; i++)
        {
            var at = i * step;
            s.Tone(at, seconds - at, notes[i], notes[i], 0.45f, wave, attack: 0.003f, decay: 0.18f);
            // The octave above is quieter and dies sooner, so each note starts bright and mellows.
            s.Tone(at, seconds - at, notes[i] * 2, notes[i] * 2, 0.12f, W.Sine, attack: 0.003f, decay: 0.1f);
        }

        return s.Finish(0.7f);
    }

    /// <summary>
    /// Layers a very short noise crack, a falling thump and a long noise tail that darkens to 200
    /// Hz. For shot_98k the crack's cutoff falls from 9000 to 6000 Hz and the thump from 242 to 55
    /// Hz. The buffer outlasts the tail by 0.05 s.
    /// </summary>
    private static float[] Shot(int seed, float thump, float crack, float tail, float gain = 1f)
    {
        var s = new Synth(tail + 0.3f, seed);
        s.Noise(0, 0.03f, crack * 1.5f, crack, 1.2f * gain, attack: 0.0005f, decay: 0.008f);
        s.Thump(0, 0.25f, thump * 2.2f, thump * 0.5f, 1f * gain);
        s.Noise(0, tail + 0.25f, crack * 0.4f, 200f, 0.7f * gain, attack: 0.001f, decay: tail / 3f);
        // Finish cancels the overall level, so a quieter weapon has to be lowered through the
        // peak. A gain of 1 clamps to 1 and peaks at 0.95, while shot_vss with 0.6 gives 0.8 and
        // peaks at 0.76.
        return s.Finish(0.95f * Math.Clamp(gain + 0.2f, 0.4f, 1f));
    }

    /// <summary>
    /// Size shapes the tone, not the peak, which is 0.95 for every blast. A larger one starts its
    /// thump lower (60 Hz at size 1, 90 Hz at 0.5) and lets more high noise through at the start.
    /// </summary>
    private static float[] Boom(float seconds, int seed, float size, bool zap = false)
    {
        var s = new Synth(seconds, seed);
        s.Thump(0, seconds * 0.6f, 90 / (0.5f + size), 25, 1.2f);
        s.Noise(0, seconds, 3000 * size, 120, 1.1f, attack: 0.002f, decay: seconds / 3.5f);
        // A second, duller noise enters 0.05 s late and decays more slowly, leaving a rumble after
        // the first burst fades.
        s.Noise(0.05f, seconds * 0.8f, 400, 80, 0.8f, attack: 0.05f, decay: seconds / 2.5f);
        if (zap)
        {
            s.Tone(0, 0.3f, 1500, 200, 0.4f, W.Saw, decay: 0.1f);
        }

        return s.Finish(0.95f);
    }

    private static float[] Debris(float seconds, int seed, float size)
    {
        var s = new Synth(seconds, seed);
        s.Noise(0, 0.08f, 7000, 2500, 1f, decay: 0.02f);
        s.Noise(0, seconds, 600, 150, 0.6f * size, attack: 0.02f, decay: seconds / 2.5f);
        // Scales the number of fragments with duration, rounded down: 0.6 s gives 7 and 3 s gives
        // 36.
        var n = (int)(12 * seconds);
        for (var i = 0; i < n; i++)
        {
            // Start, cutoff and gain are drawn left to right from the same generator that then
            // feeds the noise. Reordering these arguments, or changing a grain's length, alters
            // every later fragment. Starts stop at 80% of the duration, leaving room for the last
            // grain to finish.
            s.Noise(s.RandomRange(0.02f, seconds * 0.8f), 0.05f, s.RandomRange(2000, 6000), 1000, s.RandomRange(0.2f, 0.5f), decay: 0.012f);
        }

        return s.Finish(0.9f);
    }

    private static float[] Glass()
    {
        var s = new Synth(1f, 44);
        s.Noise(0, 0.1f, 9000, 4000, 0.8f, decay: 0.02f, highPass: 2000);
        for (var i = 0; i < 14; i++)
        {
            // Drawn once and used for both ends of the tone, so each shard holds its pitch instead
            // of sweeping.
            var f = s.RandomRange(2500, 6500);
            s.Tone(s.RandomRange(0, 0.5f), 0.4f, f, f, s.RandomRange(0.1f, 0.3f), W.Sine, attack: 0.001f, decay: 0.06f);
        }

        return s.Finish(0.7f);
    }

    private static float[] Rotor()
    {
        // 2 s loop of 11 blade passes per second: the loop point falls between two thumps
        var s = new Synth(2f, 45);
        const int passes = 22;
        for (var i = 0; i < passes; i++)
        {
            // The half-step offset puts the first pass at about 0.045 s and the last at 1.955 s,
            // so the gap across the loop point is the same 0.091 s as between the others. It also
            // keeps at - 0.02 positive, which matters because a negative start would index before
            // the buffer.
            var at = (i + 0.5f) * 2f / passes;
            s.Noise(at - 0.02f, 0.07f, 500, 200, 0.9f, attack: 0.01f, decay: 0.025f);
            s.Thump(at - 0.02f, 0.06f, 70, 50, 0.4f);
        }

        // At 330 Hz, two seconds hold 660 whole cycles, so the hum ends at the phase where it
        // began. With no decay it holds its level apart from 10 ms ramps at each end.
        s.Tone(0, 2f, 330, 330, 0.05f, W.Saw, attack: 0.01f);
        return s.Finish(0.7f);
    }

    private static float[] Crash()
    {
        var s = new Synth(2.4f, 46);
        s.Ring(0, 1.5f, 480, 0.5f).Ring(0.05f, 1.2f, 770, 0.3f);
        var boom = Boom(2.3f, 47, 0.8f);
        // Mixes the finished explosion in 2205 samples, or 0.1 s, after the metal starts ringing.
        // It arrives already peaking at 0.95, so the factor brings it to 0.76 before this mix is
        // clipped and scaled in turn. The second condition stops at the end of the target buffer.
        for (var i = 0; i < boom.Length && i + 2205 < s.Buffer.Length; i++)
        {
            s.Buffer[i + 2205] += boom[i] * 0.8f;
        }

        return s.Finish(0.95f);
    }

    /// <summary>
    /// Two saws a fifth apart glide from f0 to f1 over breathy noise; ape_roar pairs 120 to 95 Hz
    /// with 180 to 142.5 Hz. Their vibratos run at 6 and 5 Hz, so they drift against each other
    /// rather than wobbling as one. Both frequencies must be above zero, since the sweep uses their
    /// ratio.
    /// </summary>
    private static float[] Roar(float seconds, int seed, float f0, float f1)
    {
        var s = new Synth(seconds, seed);
        s.Tone(0, seconds, f0, f1, 0.6f, W.Saw, attack: 0.15f, decay: seconds / 1.5f, vibratoHz: 6, vibratoDepth: 0.05f);
        s.Tone(0, seconds, f0 * 1.5f, f1 * 1.5f, 0.3f, W.Saw, attack: 0.15f, decay: seconds / 1.8f, vibratoHz: 5, vibratoDepth: 0.07f);
        s.Noise(0, seconds, 1200, 400, 0.5f, attack: 0.2f, decay: seconds / 2f);
        return s.Finish(0.9f);
    }

    private static float[] Beats(float seconds, int seed, int count, float gap, float pitch)
    {
        var s = new Synth(seconds, seed);
        for (var i = 0; i < count; i++)
        {
            // A pitch of 0 selects wing flaps: no drum, just brighter, louder noise that swells
            // over 40 ms instead of striking. Skipping the thump is also necessary, because a
            // sweep from 0 to 0 Hz divides zero by zero and would put NaN into the mix.
            if (pitch > 0)
            {
                s.Thump(i * gap, 0.2f, pitch * 1.6f, pitch * 0.6f, 0.9f);
            }

            s.Noise(i * gap, 0.16f, pitch > 0 ? 700 : 1500, 200, pitch > 0 ? 0.5f : 0.9f, attack: pitch > 0 ? 0.002f : 0.04f, decay: 0.05f);
        }

        return s.Finish(0.85f);
    }

    private static float[] March()
    {
        // 8 bars of 4/4 at 112 beats a minute, A minor; the loop closes on the bar line
        const float beat = 60f / 112f;
        const int bars = 8;
        // A beat is about 0.536 s, so the 32 beats last about 17.1 s. Voices running past the end
        // are cut off, not wrapped to the start.
        var s = new Synth(bars * 4 * beat, 48);
        // Indexed by bar, like chords, so both need at least as many entries as there are bars.
        float[] roots = [110f, 110f, 87.31f, 98f, 110f, 110f, 130.81f, 123.47f];
        float[][] chords =
        [
            [220f, 261.63f, 329.63f], [220f, 261.63f, 329.63f], [174.61f, 220f, 261.63f], [196f, 246.94f, 293.66f],
            [220f, 261.63f, 329.63f], [220f, 261.63f, 329.63f], [261.63f, 329.63f, 392f], [246.94f, 311.13f, 369.99f],
        ];
        // Each entry lasts half a beat, and 0 marks a rest.
        float[] melody = [659.26f, 0, 587.33f, 523.25f, 493.88f, 0, 523.25f, 587.33f, 523.25f, 0, 440f, 0, 493.88f, 523.25f, 587.33f, 0];
        for (var bar = 0; bar < bars; bar++)
        {
            var t0 = bar * 4 * beat;
            for (var b = 0; b < 4; b++)
            {
                var at = t0 + (b * beat);
                // The kick falls on all four beats, stronger on the first and third; the noise hit
                // below answers on the second and fourth.
                s.Thump(at, 0.25f, 120, 45, b % 2 == 0 ? 0.9f : 0.6f);
                if (b % 2 == 1)
                {
                    s.Noise(at, 0.18f, 5000, 1500, 0.35f, decay: 0.05f, highPass: 400);
                }

                s.Noise(at + (beat / 2), 0.05f, 9000, 6000, 0.08f, decay: 0.015f, highPass: 4000);
                s.Tone(at, beat * 0.9f, roots[bar], roots[bar], 0.35f, W.Triangle, attack: 0.01f, decay: beat);
                // Repeats the bass an octave higher between beats, shorter and softer.
                s.Tone(at + (beat / 2), beat * 0.4f, roots[bar] * 2, roots[bar] * 2, 0.12f, W.Triangle, attack: 0.01f, decay: beat / 3);
            }

            foreach (var f in chords[bar])
            {
                // Holds the chord for 98% of the bar so it fades out before the next one enters.
                // The gain is low because three saws sound together under everything else.
                s.Tone(t0, 4 * beat * 0.98f, f, f, 0.06f, W.Saw, attack: 0.3f, decay: 3 * beat);
            }

            if (bar >= 4)
            {
                for (var k = 0; k < 8; k++)
                {
                    // Each bar plays eight steps but moves the starting point by four, so its
                    // second half returns as the first half of the next bar. Bar index 4 plays
                    // entries 0 to 7, index 5 plays 4 to 11, and index 7 plays 12 to 15 and then
                    // wraps to 0 to 3.
                    var f = melody[((bar - 4) * 4 + k) % melody.Length];
                    // Rests must be skipped, not played at 0 Hz, for the same zero-ratio reason as
                    // in Beats.
                    if (f > 0)
                    {
                        s.Tone(t0 + (k * beat / 2), beat / 2 * 0.9f, f, f, 0.12f, W.Square, attack: 0.005f, decay: beat / 2);
                    }
                }
            }
        }

        return s.Finish(0.7f);
    }
}
