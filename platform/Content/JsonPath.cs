using System.Text;
using System.Text.Json;

namespace Tetherfall.Platform.Content;

/// <summary>
/// A place in a content file, such as <c>$.objects[3].components[0].speed</c>, spelt out only when
/// something asks for its text: an error, or a check that names an object's source. Reading a level
/// passes thousands of places and spells out almost none, so a place is the place above it (kept as a
/// <see cref="Step"/>) and one step down, held in the value itself: a step down from a leaf costs
/// nothing, a step further down makes one small object. Where several steps go down from one place,
/// <see cref="Fixed"/> makes that object once.
/// </summary>
internal readonly struct JsonPath
{
    /// <summary>The top of a file: <c>$</c>.</summary>
    public static readonly JsonPath Root = new(new Step("$"));

    /// <summary>No place (the file as a whole).</summary>
    public static readonly JsonPath None = new(new Step(""));

    private readonly Step? above;
    private readonly string? key;
    private readonly JsonProperty property;
    private readonly int index;
    private readonly Kind kind;

    private JsonPath(Step whole)
    {
        above = whole;
        kind = Kind.Whole;
    }

    private JsonPath(Step above, string? key, JsonProperty property, int index, Kind kind)
    {
        this.above = above;
        this.key = key;
        this.property = property;
        this.index = index;
        this.kind = kind;
    }

    private enum Kind : byte
    {
        Whole,
        Key,
        Property,
        Item,
    }

    /// <summary>A place whose text is given (from outside the reader).</summary>
    public static JsonPath Of(string text) => new(new Step(text));

    /// <summary>The value under a key of this object: <c>.key</c>.</summary>
    public JsonPath Key(string name) => new(Here(), name, default, -1, Kind.Key);

    /// <summary>The value of one property of this object, its name read only if the text is asked for.</summary>
    public JsonPath Key(JsonProperty p) => new(Here(), null, p, -1, Kind.Property);

    /// <summary>An item of this array: <c>[i]</c>.</summary>
    public JsonPath Item(int i) => new(Here(), null, default, i, Kind.Item);

    /// <summary>An item of the array under a key of this object, <c>.key[i]</c>, in one step.</summary>
    public JsonPath Item(string key, int i) => new(Here(), key, default, i, Kind.Item);

    /// <summary>The place as one object, to keep (an object's source); its text is made when first asked for.</summary>
    public object Keep() => Here();

    /// <summary>The same place, made once so that the steps down from it share it.</summary>
    public JsonPath Fixed() => kind == Kind.Whole ? this : new JsonPath(Here());

    public override string ToString() => kind == Kind.Whole ? (above ?? None.above!).ToString() : Here().ToString();

    private Step Here() => kind switch
    {
        Kind.Whole => above ?? None.above!,
        Kind.Key => new Step(above!, key, -1),
        Kind.Property => new PropertyStep(above!, property),
        _ => new Step(above!, key, index),
    };

    /// <summary>A place held as an object: the place above it and the last step, its text made on first use.</summary>
    internal class Step
    {
        private readonly Step? above;
        private readonly string? key;
        private readonly int index;
        private string? text;

        public Step(string text)
        {
            this.text = text;
            index = -1;
        }

        public Step(Step above, string? key, int index)
        {
            this.above = above;
            this.key = key;
            this.index = index;
        }

        public override string ToString()
        {
            if (text is not null)
            {
                return text;
            }

            var sb = new StringBuilder();
            Append(sb);
            return text = sb.ToString();
        }

        private void Append(StringBuilder sb)
        {
            if (text is not null)
            {
                sb.Append(text);
                return;
            }

            above!.Append(sb);
            if (index < 0)
            {
                sb.Append('.').Append(LastKey);
            }
            else
            {
                if (key is not null)
                {
                    sb.Append('.').Append(key);
                }

                sb.Append('[').Append(index).Append(']');
            }
        }

        /// <summary>The key of a step down to a key.</summary>
        protected virtual string? LastKey => key;
    }

    /// <summary>A step down to a property of an object, its name read from the file only when the text is made.</summary>
    private sealed class PropertyStep : Step
    {
        private readonly JsonProperty property;

        public PropertyStep(Step above, JsonProperty property)
            : base(above, null, -1)
        {
            this.property = property;
        }

        protected override string LastKey
        {
            get
            {
                try
                {
                    return property.Name;
                }
                catch (InvalidOperationException)
                {
                    return "?";
                }
            }
        }
    }
}
