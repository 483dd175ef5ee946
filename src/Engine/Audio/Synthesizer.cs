namespace Engine;

/// <summary>
/// Renders a <see cref="SoundRecipe"/> into a mono 16-bit clip: every layer's notes through their
/// envelopes and filter, summed, faded at both ends (or crossfaded into a seamless loop) so nothing
/// clicks, and normalised to the recipe's peak so nothing clips.
/// </summary>
public static class Synthesizer
{
    public const int SampleRate = 44100;
    const int FilterUpdate = 16;

    public static AudioClip Render(string name, SoundRecipe recipe)
    {
        var sr = SampleRate;
        var natural = recipe.Layers.Max(LayerEnd);
        var seconds = recipe.Loop ? recipe.Length + recipe.Crossfade : recipe.Length > 0 ? recipe.Length : natural;
        var mix = new float[Math.Max(2, (int)MathF.Ceiling(seconds * sr))];

        var layerIndex = 0;
        foreach (var layer in recipe.Layers)
            RenderLayer(layer, mix, new Noise((uint)(recipe.Seed * 7919 + ++layerIndex * 104729)));

        float[] final;
        if (recipe.Loop)
        {
            // The loop's head is blended with what rendered past its end, so the last sample runs into the first.
            var n = (int)MathF.Round(recipe.Length * sr);
            var xf = Math.Min((int)MathF.Round(recipe.Crossfade * sr), mix.Length - n);
            final = new float[n];
            Array.Copy(mix, final, n);
            for (var i = 0; i < xf; i++)
            {
                var w = EqualPower(i / (float)xf);
                final[i] = mix[i] * w.In + mix[n + i] * w.Out;
            }
        }
        else
        {
            final = mix;
            Fade(final, (int)(recipe.FadeIn * sr), (int)(recipe.FadeOut * sr));
        }
        return new AudioClip(name, Normalise(final, recipe.Peak), sr);
    }

    static float LayerEnd(SoundRecipe.Layer layer) =>
        layer.At + layer.Notes.Sum(n => n.Length) + layer.Envelope.Release;

    static void RenderLayer(SoundRecipe.Layer layer, float[] mix, Noise noise)
    {
        var sr = (float)SampleRate;
        var start = (int)(layer.At * sr);
        var end = Math.Min(mix.Length, (int)MathF.Ceiling(LayerEnd(layer) * sr) + 1);
        if (start >= end) return;
        var dry = new float[end - start];

        var t0 = 0f;
        foreach (var note in layer.Notes)
        {
            if (!note.Rest) RenderNote(layer, note, dry, (int)(t0 * sr), noise);
            t0 += note.Length;
        }

        foreach (var filter in layer.Filters) ApplyFilter(filter, dry);
        for (var i = 0; i < dry.Length; i++) mix[start + i] += dry[i] * layer.Volume;
    }

    static void RenderNote(SoundRecipe.Layer layer, SoundRecipe.Note note, float[] dry, int offset, Noise noise)
    {
        // Everything the sample loop reads is a local: this runs for every sample of every sound at start-up.
        var sr = (float)SampleRate;
        var env = layer.Envelope;
        var (attack, decay, sustain, release) = (env.Attack, env.Decay, env.Sustain, env.Release);
        var (wave, duty, volume) = (layer.Wave, layer.Duty, note.Volume);
        var (vibRate, vibDepth) = (layer.Vibrato.Rate, layer.Vibrato.Depth / 12f);
        var (tremRate, tremDepth) = (layer.Tremolo.Rate, layer.Tremolo.Depth * 0.5f);
        var (from, to, length, linear) = (note.Freq, note.To, note.Length, note.LinearSweep);
        var n = Math.Min((int)MathF.Ceiling((length + release) * sr), dry.Length - offset);
        var held = Math.Max(1, (int)(length * sr));
        // An exponential sweep multiplies the frequency by the same step every sample until the note's end.
        var step = from > 0 ? Math.Pow(to / from, 1.0 / held) : 1.0;
        double sweep = from;
        double phase = 0;
        var releaseFrom = HeldLevel(attack, decay, sustain, length);
        for (var i = 0; i < n; i++)
        {
            var t = i / sr;
            float f;
            if (linear) f = from + (to - from) * MathF.Min(1f, t / length);
            else { f = (float)sweep; if (i < held) sweep *= step; }
            if (vibDepth > 0) f *= MathF.Pow(2f, vibDepth * MathF.Sin(2 * MathF.PI * vibRate * t));
            var dt = f / sr;
            var p = (float)phase;
            var s = wave switch
            {
                SoundRecipe.Wave.Sine => MathF.Sin(2 * MathF.PI * p),
                SoundRecipe.Wave.Square => Square(p, dt, duty),
                SoundRecipe.Wave.Triangle => Triangle(p),
                SoundRecipe.Wave.Saw => 2 * p - 1 - PolyBlep(p, dt),
                _ => noise.Next(),
            };
            phase += dt;
            if (phase >= 1) phase -= Math.Floor(phase);

            // Attack rises linearly; decay and release fall on a curve that lands exactly on zero.
            float a;
            if (i < held) a = HeldLevel(attack, decay, sustain, t);
            else if (release <= 0) a = 0;
            else { var r = 1 - MathF.Min(1f, (t - length) / release); a = releaseFrom * r * r; }
            if (tremDepth > 0) a *= 1 - tremDepth * (1 - MathF.Cos(2 * MathF.PI * tremRate * t));
            dry[offset + i] += s * a * volume;
        }
    }

    static float HeldLevel(float attack, float decay, float sustain, float t)
    {
        if (t < attack) return t / attack;
        t -= attack;
        if (t < decay) { var k = 1 - t / decay; return sustain + (1 - sustain) * k * k; }
        return sustain;
    }

    static float Triangle(float p) => p < 0.25f ? 4 * p : p < 0.75f ? 2 - 4 * p : 4 * p - 4;

    static float Square(float p, float dt, float duty)
    {
        var s = p < duty ? 1f : -1f;
        var q = p - duty; if (q < 0) q += 1;
        // A narrow pulse sits off centre; taking its mean out keeps the clip free of a thump of offset.
        return s + PolyBlep(p, dt) - PolyBlep(q, dt) - (2 * duty - 1);
    }

    /// <summary>Smooths the jump of a square or saw wave so its harmonics do not fold back as hiss.</summary>
    static float PolyBlep(float p, float dt)
    {
        if (dt <= 0) return 0;
        if (p < dt) { var x = p / dt; return x + x - x * x - 1; }
        if (p > 1 - dt) { var x = (p - 1) / dt; return x * x + x + x + 1; }
        return 0;
    }

    /// <summary>A biquad whose cutoff glides from its start to its end across the layer and wobbles with its LFO.</summary>
    static void ApplyFilter(SoundRecipe.Filter f, float[] x)
    {
        var sr = (float)SampleRate;
        double b0 = 0, b1 = 0, b2 = 0, a1 = 0, a2 = 0, x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        var ratio = f.To / f.Cutoff;
        for (var i = 0; i < x.Length; i++)
        {
            if (i % FilterUpdate == 0)
            {
                var u = x.Length > 1 ? i / (float)(x.Length - 1) : 0;
                var fc = f.Cutoff * MathF.Pow(ratio, u);
                if (f.Lfo.Depth > 0) fc *= MathF.Pow(2f, f.Lfo.Depth * MathF.Sin(2 * MathF.PI * f.Lfo.Rate * i / sr));
                fc = Math.Clamp(fc, 20f, sr * 0.45f);
                var w = 2 * Math.PI * fc / sr;
                var alpha = Math.Sin(w) / (2 * f.Q);
                var cos = Math.Cos(w);
                var a0 = 1 + alpha;
                switch (f.Type)
                {
                    case SoundRecipe.FilterType.Lowpass: b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0; break;
                    case SoundRecipe.FilterType.Highpass: b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0; break;
                    default: b0 = alpha; b1 = 0; b2 = -alpha; break;
                }
                b0 /= a0; b1 /= a0; b2 /= a0; a1 = -2 * cos / a0; a2 = (1 - alpha) / a0;
            }
            var y = b0 * x[i] + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x[i]; y2 = y1; y1 = y;
            x[i] = (float)y;
        }
    }

    static (float In, float Out) EqualPower(float u) => (MathF.Sin(u * MathF.PI / 2), MathF.Cos(u * MathF.PI / 2));

    /// <summary>Raised-cosine fades; the first and last samples end up exactly zero.</summary>
    static void Fade(float[] x, int fadeIn, int fadeOut)
    {
        fadeIn = Math.Clamp(fadeIn, 1, x.Length / 2);
        fadeOut = Math.Clamp(fadeOut, 1, x.Length / 2);
        for (var i = 0; i < fadeIn; i++) x[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeIn);
        for (var i = 0; i < fadeOut; i++) x[x.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeOut);
    }

    static short[] Normalise(float[] x, float peakDb)
    {
        var peak = 0f;
        foreach (var v in x) peak = MathF.Max(peak, MathF.Abs(v));
        var samples = new short[x.Length];
        if (peak <= 0) return samples;
        // Rounding toward zero keeps every sample at or under the target peak.
        var gain = MathF.Pow(10f, peakDb / 20f) / peak * short.MaxValue;
        for (var i = 0; i < x.Length; i++) samples[i] = (short)MathF.Truncate(x[i] * gain);
        return samples;
    }

    /// <summary>A small seeded generator so every load of a recipe renders the same samples.</summary>
    sealed class Noise(uint seed)
    {
        uint _state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            _state ^= _state << 13; _state ^= _state >> 17; _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
