namespace Tetherfall.Platform.Core;

/// <summary>How an engine is set up: where content and the preference file are, the random seed.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder that holds build.json, scenes, templates, records and resources; none for code-only engines.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>Preference file; none keeps preferences in memory only.</summary>
    public string? PreferencesPath { get; set; }

    public int Seed { get; set; } = 1;

    /// <summary>Folder for analytics, crash reports and screenshots; none means the player's data folder.</summary>
    public string? DataFolder { get; set; }

    /// <summary>No window, no audio device, no drawing.</summary>
    public bool Headless { get; set; } = true;

    /// <summary>Read content/build.json at start (tools that only check content turn this off).</summary>
    public bool ReadBuildList { get; set; } = true;

    /// <summary>
    /// The preferences of an engine this one takes over from (a live reload of the content): the same
    /// store carries on, with whatever it holds that could not be written to disk. Null reads
    /// <see cref="PreferencesPath"/>.
    /// </summary>
    public Storage.PreferenceStore? Preferences { get; set; }
}
