using System.Collections;
using System.Globalization;
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Storage;
using Zandel.Framework.GenericEventSystem;
using Zandel.Framework.ResourceCore;

namespace Zandel.Framework.PrimaryResourceSystem;

/// <summary>
/// Brings a designer-chosen list of storable resources up to date: stored ones are loaded, the others
/// start from their designer value and write it. Also reads and writes record resources as JSON text.
/// </summary>
public class ResourceLoader : Behaviour, IMultipleEventHandler, IContentValidator
{
    public const int ResourcesId = 0;

    internal const string InvalidKeySaveMessage = "The local key of {0} is empty or null! It's value won't be saved.";
    internal const string InvalidKeyLoadMessage = "The local key of {0} is empty or null! It's value won't be loaded.";
    internal const string MissingEntryMessage = "The key \"{0}\" from object \"{1}\" doesn't exist in SaveStore. It has its default value.";
    internal const string ConvertFailedMessage = "The data string \"{0}\" for object \"{1}\" couldn't convert from json to object.";

    [Stored]
    protected int m_ResourceLoadPerFrame = 100;

    [Stored]
    protected EngineObject[]? m_Resources;

    private Action<IMultipleEventHandler>? m_OnDestroy;

    public int ResourceLoadPerFrame
    {
        get => m_ResourceLoadPerFrame;
        set => m_ResourceLoadPerFrame = value;
    }

    public EngineObject[]? Resources
    {
        get => m_Resources;
        set => m_Resources = value;
    }

    public static string GetInvalidKeySaveMessage(IStorageData data) => string.Format(CultureInfo.InvariantCulture, InvalidKeySaveMessage, data);

    public static string GetInvalidKeyLoadMessage(IStorageData data) => string.Format(CultureInfo.InvariantCulture, InvalidKeyLoadMessage, data);

    /// <summary>Writes the storable's record as JSON text under its key.</summary>
    public static void SaveStorable(IStorable storable)
    {
        var json = StorableJson.ToJson(storable.GetStorageData());
        var key = storable.StorageId;
        if (string.IsNullOrEmpty(key))
        {
            Log.Error(GetInvalidKeySaveMessage(storable));
            return;
        }

        Preferences.SetString(key, json);
    }

    /// <summary>Reads the JSON text under the storable's key back into it; a bad entry leaves the value as it was.</summary>
    public static void LoadStorable(IStorable storable)
    {
        var key = storable.StorageId;
        if (string.IsNullOrEmpty(key))
        {
            Log.Error(GetInvalidKeyLoadMessage(storable));
            return;
        }

        var text = Preferences.GetString(key, "");
        if (string.IsNullOrEmpty(text))
        {
            Log.Info(MissingEntryMessage, key, storable);
            return;
        }

        try
        {
            var record = storable.GetStorageData();
            StorableJson.Overwrite(text, record);
            storable.SetStorageData(record);
        }
        catch (Exception e)
        {
            Log.ExceptionWithContext(e, storable);
            Log.Error(string.Format(CultureInfo.InvariantCulture, ConvertFailedMessage, text, storable));
        }
    }

    /// <summary>One pass over the resources, all in this frame.</summary>
    public void LoadDeterminedResources()
    {
        if (m_Resources is null)
        {
            return;
        }

        for (var i = 0; i < m_Resources.Length; i++)
        {
            if (!Handle(i))
            {
                return;
            }
        }
    }

    /// <summary>The same pass spread over frames: one resource in the first frame, then up to the pace in each.</summary>
    public IEnumerator LoadDeterminedResourcesAsync()
    {
        if (m_Resources is null)
        {
            yield break;
        }

        var count = 0;
        for (var i = 0; i < m_Resources.Length; i++)
        {
            if (!Handle(i))
            {
                yield break;
            }

            // A pace below 1 would never let a frame end; treat it as one resource a frame.
            if (count % Math.Max(1, m_ResourceLoadPerFrame) == 0)
            {
                yield return null;
            }

            count++;
        }
    }

    private bool Handle(int index)
    {
        if (m_Resources![index] is not IStorableResource resource || !m_Resources[index].Alive())
        {
            Log.ErrorWithContext(this, string.Format(CultureInfo.InvariantCulture, "Resource {0} of {1} is {2}, not a storable resource; the resources after it are not loaded.", index, Name, m_Resources[index]?.ToString() ?? "empty"));
            return false;
        }

        if (resource.IsStored)
        {
            resource.Load();
        }
        else
        {
            resource.Initialize();
            resource.Save();
        }

        return true;
    }

    /// <summary>LoadDeterminedResources (0), SaveStorable (1), LoadStorable (2).</summary>
    public void AddActions(ActionList list)
    {
        list.Add(new CustomAction(LoadDeterminedResources));
        list.Add(new CustomAction<IStorable>(SaveStorable));
        list.Add(new CustomAction<IStorable>(LoadStorable));
    }

    public void AddOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy += action;

    public void RemoveOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy -= action;

    protected override void OnDestroy() => m_OnDestroy?.Invoke(this);

    /// <summary>An empty or wrong entry would stop the pass there, so it is reported before the game runs.</summary>
    public void ValidateContent(ContentValidation validation)
    {
        if (m_Resources is null)
        {
            return;
        }

        for (var i = 0; i < m_Resources.Length; i++)
        {
            var entry = m_Resources[i];
            if (entry is null)
            {
                validation.Error("empty entry: the resources after it would not be loaded", $".m_Resources[{i}]");
            }
            else if (entry is not AssetRecord || entry is not IStorableResource)
            {
                validation.Error($"'{entry.Name}' ({entry.GetType().Name}) is not a storable resource record", $".m_Resources[{i}]");
            }
        }
    }
}
