using System.Text;
using System.Text.Json;

namespace Tetherfall.Platform.Content;

/// <summary>
/// Keys a reader knows or passes over, in the order its messages list them, matched against a
/// property's name as it stands in the file, so that no string is made for the name.
/// </summary>
internal sealed class KeySet
{
    private readonly string[] names;
    private readonly byte[][] utf8;

    public KeySet(params string[] names)
    {
        this.names = names;
        utf8 = names.Select(Encoding.UTF8.GetBytes).ToArray();
    }

    public static readonly KeySet Empty = new();

    public IReadOnlyList<string> Names => names;

    public bool Contains(JsonProperty p)
    {
        foreach (var name in utf8)
        {
            if (p.NameEquals(name))
            {
                return true;
            }
        }

        return false;
    }

    public bool Contains(string name) => Array.IndexOf(names, name) >= 0;
}
