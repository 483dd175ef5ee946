/*
 * Turns JSON text into the layers, notes, envelopes and filters that describe a sound. Parse loads
 * the text into a JsonDocument, then a Reader walks it from the top level down, refusing unknown
 * keys in an object before it reads the values. The Reader holds the file name and its methods
 * pass along the path of the element they are reading, which is how an error can name its place.
 * Note names are converted to hertz on the way, so a finished Note holds frequencies only.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// A sound described by a small recipe (a "*.sfx.json" file): layers of oscillators or noise, each a
/// sequence of notes with frequency sweeps, an ADSR envelope, vibrato, tremolo and a swept filter.
/// <see cref="Synthesizer"/> renders it. The format is documented in content/README.md under "Sounds".
/// Parsing is strict: an unknown key or a bad value throws a <see cref="ContentException"/> naming the
/// file and the place ("layers[1].notes[0].note").
/// </summary>
public sealed class SoundRecipe
{
    /// <summary>
    /// The member names double as the words a recipe may use, matched without regard to case, so
    /// renaming one changes the file format.
    /// </summary>
    public enum Wave { Sine, Square, Triangle, Saw, Noise }
    public enum FilterType { Lowpass, Highpass, Bandpass }

    public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release);
    /// <summary>A slow wobble: <see cref="Depth"/> is in semitones for vibrato, a fraction for tremolo, octaves for a filter.</summary>
    public readonly record struct Lfo(float Rate, float Depth);
    /// <summary>
    /// To equals Cutoff when the recipe gives no sweep, and Lfo is all zeros when it gives none.
    /// </summary>
    public sealed record Filter(FilterType Type, float Cutoff, float To, float Q, Lfo Lfo);
    /// <summary>One note of a layer's sequence; <see cref="To"/> is the frequency the note sweeps to (its own when it does not sweep).</summary>
    public sealed record Note(float Freq, float To, float Length, float Volume, bool Rest, bool LinearSweep);

    public sealed class Layer
    {
        public Wave Wave { get; init; }
        public float At { get; init; }
        /// <summary>
        /// Multiplies nothing here: a layer that is its own single note keeps its "volume" in this
        /// property, and that note's own Volume stays 1.
        /// </summary>
        public float Volume { get; init; } = 1f;
        public float Duty { get; init; } = 0.5f;
        public Envelope Envelope { get; init; } = DefaultEnvelope;
        public Lfo Vibrato { get; init; }
        public Lfo Tremolo { get; init; }
        /// <summary>Filters applied one after another.</summary>
        public IReadOnlyList<Filter> Filters { get; init; } = [];
        public IReadOnlyList<Note> Notes { get; init; } = [];
    }

    /// <summary>
    /// Used whole when a layer has no envelope. Its attack and release also fill those gaps in a
    /// partly written one, whereas EnvelopeOf has its own literals for decay and sustain.
    /// </summary>
    public static readonly Envelope DefaultEnvelope = new(0.005f, 0f, 1f, 0.05f);

    /// <summary>Peak level in dBFS the rendered clip is normalised to; never above -1.</summary>
    public float Peak { get; init; } = -1.5f;
    /// <summary>A loop: its end runs seamlessly into its start; it needs a <see cref="Length"/>.</summary>
    public bool Loop { get; init; }
    /// <summary>Seconds; 0 lets the clip end when its last layer has released.</summary>
    public float Length { get; init; }
    /// <summary>
    /// The Reader passes its own fallback for this and the other settings, so a changed initialiser
    /// affects only recipes built in code unless Recipe is changed too.
    /// </summary>
    public float Crossfade { get; init; } = 0.1f;
    public float FadeIn { get; init; } = 0.002f;
    public float FadeOut { get; init; } = 0.01f;
    public int Seed { get; init; } = 1;
    public IReadOnlyList<Layer> Layers { get; init; } = [];

    /// <summary>Parses recipe text; <paramref name="where"/> is the file name errors start with.</summary>
    public static SoundRecipe Parse(string json, string where)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            var msg = e.Message; var nl = msg.IndexOf('\n');
            throw new ContentException($"{where}: line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}: {(nl < 0 ? msg : msg[..nl].TrimEnd())}", e);
        }
        // The document can be disposed on return because the recipe holds converted numbers, flags
        // and lists, and no JsonElement.
        using (doc) return new Reader(where).Recipe(doc.RootElement);
    }

    /// <summary>Walks the JSON, keeping the place for error messages.</summary>
    sealed class Reader(string where)
    {
        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw Bad(...)"
        /// inside ?? and switch expressions.
        /// </summary>
        ContentException Bad(string place, string what) => new($"{where}: {(place.Length == 0 ? "top level" : place)}: {what}");

        public SoundRecipe Recipe(JsonElement e)
        {
            Keys(e, "", "peak", "loop", "length", "crossfade", "fadeIn", "fadeOut", "seed", "layers");
            var peak = Num(e, "", "peak", -1.5f, -60f, -1f);
            var loop = Bool(e, "", "loop", false);
            var length = Num(e, "", "length", 0f, 0f, 30f);
            if (loop && length <= 0) throw Bad("length", "a loop needs its length in seconds");
            var crossfade = Num(e, "", "crossfade", 0.1f, 0f, 5f);
            // The default crossfade counts as well: a loop with length 0.08 and no "crossfade"
            // fails, since 0.1 is not shorter than 0.08. Without a loop the two are not compared.
            if (loop && crossfade >= length) throw Bad("crossfade", "the crossfade must be shorter than the loop");
            if (!e.TryGetProperty("layers", out var layersEl) || layersEl.ValueKind != JsonValueKind.Array || layersEl.GetArrayLength() == 0)
                throw Bad("layers", "expected a non-empty array of layers");
            var layers = new List<Layer>();
            var i = 0;
            foreach (var l in layersEl.EnumerateArray()) layers.Add(LayerOf(l, $"layers[{i++}]"));
            return new SoundRecipe
            {
                Peak = peak, Loop = loop, Length = length, Crossfade = crossfade,
                FadeIn = Num(e, "", "fadeIn", 0.002f, 0f, 5f), FadeOut = Num(e, "", "fadeOut", 0.01f, 0f, 5f),
                Seed = (int)Num(e, "", "seed", 1f, 0f, int.MaxValue), Layers = layers,
            };
        }

        Layer LayerOf(JsonElement e, string place)
        {
            // The second row holds the keys of a single note, because a layer without "notes" is
            // read as its own only note.
            Keys(e, place, "wave", "at", "volume", "duty", "envelope", "vibrato", "tremolo", "filter", "notes",
                "note", "freq", "to", "toNote", "length", "sweep");
            var wave = EnumOf<Wave>(e, place, "wave", null);
            // With "notes" this is the length of each note that gives none; otherwise it is the
            // length of the layer's single note.
            var noteLength = Num(e, place, "length", 0.2f, 0.001f, 30f);
            var notes = new List<Note>();
            if (e.TryGetProperty("notes", out var notesEl))
            {
                // Pitch and sweep keys on the layer would have no effect beside "notes", so they
                // are refused. "length" is not in this list because it still serves as the notes'
                // default.
                foreach (var k in new[] { "note", "freq", "to", "toNote", "sweep" })
                    if (e.TryGetProperty(k, out _)) throw Bad(Join(place, k), "give the pitch inside each note when a layer has \"notes\"");
                if (notesEl.ValueKind != JsonValueKind.Array || notesEl.GetArrayLength() == 0)
                    throw Bad(Join(place, "notes"), "expected a non-empty array of notes");
                var i = 0;
                foreach (var n in notesEl.EnumerateArray()) notes.Add(NoteOf(n, $"{place}.notes[{i++}]", wave, noteLength));
            }
            else notes.Add(NoteOf(e, place, wave, noteLength, noteKeysChecked: true));

            return new Layer
            {
                Wave = wave,
                At = Num(e, place, "at", 0f, 0f, 30f),
                Volume = Num(e, place, "volume", 1f, 0f, 4f),
                Duty = Num(e, place, "duty", 0.5f, 0.01f, 0.99f),
                Envelope = EnvelopeOf(e, place),
                Vibrato = LfoOf(e, place, "vibrato", 24f),
                Tremolo = LfoOf(e, place, "tremolo", 1f),
                Filters = FiltersOf(e, place),
                Notes = notes,
            };
        }

        /// <summary>
        /// When noteKeysChecked is true, e is the layer itself. Its keys were already checked
        /// against the longer layer list, and checking them here would refuse "wave" or "at".
        /// </summary>
        Note NoteOf(JsonElement e, string place, Wave wave, float defaultLength, bool noteKeysChecked = false)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Bad(place, "expected an object");
            if (!noteKeysChecked) Keys(e, place, "note", "freq", "to", "toNote", "length", "volume", "sweep", "rest");
            if (e.TryGetProperty("rest", out _))
            {
                // The rest's own value is its duration, so {"rest": 0.25} becomes a silent note of
                // 0.25 with zero frequency and volume.
                foreach (var k in new[] { "note", "freq", "to", "toNote", "length", "volume", "sweep" })
                    if (e.TryGetProperty(k, out _)) throw Bad(Join(place, k), "a rest has only its length: {\"rest\": seconds}");
                return new Note(0, 0, Num(e, place, "rest", 0.1f, 0.001f, 30f), 0, true, false);
            }
            var length = Num(e, place, "length", defaultLength, 0.001f, 30f);
            // A layer's "volume" already goes into Layer.Volume; reading it again for its single
            // note would store the same factor twice.
            var volume = noteKeysChecked ? 1f : Num(e, place, "volume", 1f, 0f, 4f);
            var linear = EnumOf<SweepKind>(e, place, "sweep", SweepKind.Exp) == SweepKind.Linear;
            var freq = Pitch(e, place, "freq", "note");
            // Noise may leave out its pitch and then gets 0; the other waves must give one.
            if (freq == null)
            {
                if (wave != Wave.Noise) throw Bad(place, "a tone needs \"note\" (like \"C5\") or \"freq\" (Hz)");
                freq = 0;
            }
            // Without a target the note ends on its starting frequency, so {"note": "A4"} gives
            // 440 for both.
            var to = Pitch(e, place, "to", "toNote") ?? freq.Value;
            return new Note(freq.Value, to, length, volume, false, linear);
        }

        enum SweepKind { Exp, Linear }

        /// <summary>
        /// Null means that neither key is present, which lets the caller choose between a fallback
        /// and an error. Hertz values are limited to 1 to 20000; note names need no such test, as
        /// they run from about 15 Hz (Cb0) to 16744 Hz (B#9).
        /// </summary>
        float? Pitch(JsonElement e, string place, string hzKey, string noteKey)
        {
            var hasHz = e.TryGetProperty(hzKey, out _);
            var hasNote = e.TryGetProperty(noteKey, out var noteEl);
            if (hasHz && hasNote) throw Bad(Join(place, noteKey), $"give either \"{hzKey}\" or \"{noteKey}\", not both");
            if (hasHz) return Num(e, place, hzKey, 0f, 1f, 20000f);
            if (!hasNote) return null;
            if (noteEl.ValueKind != JsonValueKind.String) throw Bad(Join(place, noteKey), "expected a note name like \"C5\", \"F#4\" or \"Bb3\"");
            return NoteFrequency(noteEl.GetString()!) ?? throw Bad(Join(place, noteKey), $"'{noteEl.GetString()}' is not a note name (like C5, F#4, Bb3)");
        }

        Envelope EnvelopeOf(JsonElement e, string place)
        {
            if (!e.TryGetProperty("envelope", out var env)) return DefaultEnvelope;
            var p = Join(place, "envelope");
            Obj(env, p);
            Keys(env, p, "attack", "decay", "sustain", "release");
            return new Envelope(Num(env, p, "attack", DefaultEnvelope.Attack, 0f, 10f), Num(env, p, "decay", 0f, 0f, 10f),
                Num(env, p, "sustain", 1f, 0f, 1f), Num(env, p, "release", DefaultEnvelope.Release, 0f, 10f));
        }

        Lfo LfoOf(JsonElement e, string place, string key, float maxDepth)
        {
            // A missing wobble is the zero value, with rate and depth both 0. One that is present
            // but has no "depth" also gets depth 0.
            if (!e.TryGetProperty(key, out var lfo)) return default;
            var p = Join(place, key);
            Obj(lfo, p);
            Keys(lfo, p, "rate", "depth");
            return new Lfo(Num(lfo, p, "rate", 5f, 0f, 100f), Num(lfo, p, "depth", 0f, 0f, maxDepth));
        }

        List<Filter> FiltersOf(JsonElement e, string place)
        {
            var filters = new List<Filter>();
            if (!e.TryGetProperty("filter", out var f)) return filters;
            var p = Join(place, "filter");
            // A single object and an array are both accepted. Errors then point to "filter" or
            // "filter[0]", and an empty array simply means no filters.
            if (f.ValueKind != JsonValueKind.Array) filters.Add(FilterOf(f, p));
            else
            {
                var i = 0;
                foreach (var one in f.EnumerateArray()) filters.Add(FilterOf(one, $"{p}[{i++}]"));
            }
            return filters;
        }

        Filter FilterOf(JsonElement f, string p)
        {
            Keys(f, p, "type", "cutoff", "to", "q", "lfo");
            var type = EnumOf<FilterType>(f, p, "type", null);
            // Num would quietly return its fallback for a missing key, so a required cutoff has to
            // be tested first.
            if (!f.TryGetProperty("cutoff", out _)) throw Bad(Join(p, "cutoff"), "a filter needs its cutoff in Hz");
            var cutoff = Num(f, p, "cutoff", 1000f, 20f, 20000f);
            return new Filter(type, cutoff, Num(f, p, "to", cutoff, 20f, 20000f), Num(f, p, "q", 0.707f, 0.1f, 30f), LfoOf(f, p, "lfo", 4f));
        }

        void Obj(JsonElement e, string place)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Bad(place, "expected an object");
        }

        void Keys(JsonElement e, string place, params string[] allowed)
        {
            // The object test comes first because EnumerateObject and the later TryGetProperty
            // calls throw InvalidOperationException on other kinds, which would lose the place.
            // Key names are case-sensitive.
            Obj(e, place);
            foreach (var p in e.EnumerateObject())
                if (Array.IndexOf(allowed, p.Name) < 0)
                    throw Bad(Join(place, p.Name), $"unknown key (expected one of: {string.Join(", ", allowed)})");
        }

        float Num(JsonElement e, string place, string key, float fallback, float min, float max)
        {
            if (!e.TryGetProperty(key, out var v)) return fallback;
            if (v.ValueKind != JsonValueKind.Number) throw Bad(Join(place, key), "expected a number");
            var x = v.GetDouble();
            // Written as a negated range test so that a value that compares false, such as NaN, is
            // refused too.
            if (!(x >= min && x <= max)) throw Bad(Join(place, key), $"{x.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
            return (float)x;
        }

        bool Bool(JsonElement e, string place, string key, bool fallback)
        {
            if (!e.TryGetProperty(key, out var v)) return fallback;
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Bad(Join(place, key), "expected true or false"),
            };
        }

        T EnumOf<T>(JsonElement e, string place, string key, T? fallback) where T : struct, Enum
        {
            var names = string.Join(", ", Enum.GetNames<T>().Select(n => n.ToLowerInvariant()));
            // A null fallback makes the key required, as for "wave" and a filter's "type"; "sweep"
            // has a default.
            if (!e.TryGetProperty(key, out var v))
                return fallback ?? throw Bad(Join(place, key), $"missing (one of: {names})");
            // Enum.TryParse also accepts numeric text, so "2" would pass as Triangle; the
            // int.TryParse test refuses it.
            if (v.ValueKind != JsonValueKind.String || !Enum.TryParse<T>(v.GetString(), true, out var value) || int.TryParse(v.GetString(), out _))
                throw Bad(Join(place, key), $"expected one of: {names}");
            return value;
        }

        static string Join(string place, string key) => place.Length == 0 ? key : place + "." + key;
    }

    /// <summary>The frequency of a note name in equal temperament with A4 at 440 Hz, or null.</summary>
    public static float? NoteFrequency(string name)
    {
        if (name.Length < 2) return null;
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        // Tested before the accidental is applied, because Cb brings the semitone to -1 and is
        // still valid: Cb4 is the same pitch as B3.
        if (semitone < 0) return null;
        var i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        // NumberStyles.None allows digits alone, so "C-1" and "C 4" give null, as does "C#" with
        // nothing left to parse.
        if (!int.TryParse(name.AsSpan(i), NumberStyles.None, CultureInfo.InvariantCulture, out var octave) || octave > 9) return null;
        // Counts semitones so that C4 is 60 and A4 is 69. Bb3 gives 4 * 12 + 10 = 58, eleven below
        // A4, or about 233.08 Hz.
        var midi = (octave + 1) * 12 + semitone;
        return (float)(440.0 * Math.Pow(2, (midi - 69) / 12.0));
    }
}
