using Fryday.Engine.Audio;
using Fryday.Engine.Audio.Synth;

namespace Fryday.Game.Sounds;

/// <summary>
/// Every sound and the music of the game, made on demand by our synthesiser.
/// Each recipe is deterministic: the same path always renders the same samples, so each is rendered once
/// per process and the clip, immutable, is shared by every App in it (tests run many side by side).
/// Thread-safe.
/// </summary>
public static class SoundRecipes
{
    private static readonly (string Path, Func<float[]> Make)[] Recipes =
    [
        ("Sounds/click", UiSounds.Click),
        ("Sounds/bounce", UiSounds.Bounce),
        ("Sounds/blink", UiSounds.Blink),
        ("Sounds/pick", UiSounds.Pick),
        ("Sounds/drop", UiSounds.Drop),
        ("Sounds/whoosh", UiSounds.Whoosh),
        ("Sounds/place", UiSounds.Place),
        ("Sounds/applause", UiSounds.Applause),
        ("Sounds/chime", UiSounds.Chime),
        ("Sounds/camera", UiSounds.Camera),
        ("Sounds/toggle", UiSounds.Toggle),
        ("Sounds/dialog_open", UiSounds.DialogOpen),
        ("Sounds/undo", UiSounds.Undo),
        ("Sounds/splash", UiSounds.Splash),
        ("Sounds/salt_shake", KitchenSounds.SaltShake),
        ("Sounds/flour", KitchenSounds.Flour),
        ("Sounds/pour", KitchenSounds.Pour),
        ("Sounds/egg_crack", KitchenSounds.EggCrack),
        ("Sounds/stir_loop", KitchenSounds.StirLoop),
        ("Sounds/peel_loop", KitchenSounds.PeelLoop),
        ("Sounds/knife_cut", KitchenSounds.KnifeCut),
        ("Sounds/switch", KitchenSounds.Switch),
        ("Sounds/stove_hum_loop", KitchenSounds.StoveHumLoop),
        ("Sounds/sizzle_loop", KitchenSounds.SizzleLoop),
        ("Sounds/tongs", KitchenSounds.Tongs),
        ("Sounds/oil_glug", KitchenSounds.OilGlug),
        ("Sounds/garlic_plop", KitchenSounds.GarlicPlop),
        ("Sounds/squelch", KitchenSounds.Squelch),
        ("Sounds/bottle_open", KitchenSounds.BottleOpen),
        ("Sounds/bubble", KitchenSounds.Bubble),
        ("Music/theme", ThemeMusic.Render),
    ];

    private static readonly Dictionary<string, Func<float[]>> ByPath = new(StringComparer.Ordinal);

    // Rendered on first use, once even when several threads ask at the same moment.
    private static readonly Dictionary<string, Lazy<AudioClip>> Clips = new(StringComparer.Ordinal);

    /// <summary>Every resource path this class can render.</summary>
    public static IReadOnlyList<string> Paths { get; }

    // Plain loops: the tables are built at start-up, where LINQ over the tuples would be compiled first.
    static SoundRecipes()
    {
        var paths = new string[Recipes.Length];
        for (int i = 0; i < Recipes.Length; i++)
        {
            var (path, make) = Recipes[i];
            ByPath.Add(path, make);
            Clips.Add(path, new Lazy<AudioClip>(() => new AudioClip(path, make, Dsp.SampleRate)));
            paths[i] = path;
        }
        Paths = Array.AsReadOnly(paths);
    }

    /// <summary>True for paths whose clip is meant to repeat without a gap.</summary>
    public static bool IsLoop(string path) =>
        path.EndsWith("_loop", StringComparison.Ordinal) || path.StartsWith("Music/", StringComparison.Ordinal);

    /// <summary>The clip for <paramref name="path"/> (mono, 44100 Hz), rendered when first needed; null if unknown.</summary>
    public static AudioClip? Create(string path) =>
        Clips.TryGetValue(path, out var clip) ? clip.Value : null;

    /// <summary>Renders the samples for <paramref name="path"/> afresh, bypassing the shared clip; null if unknown.</summary>
    public static float[]? Render(string path) =>
        ByPath.TryGetValue(path, out var make) ? make() : null;
}
