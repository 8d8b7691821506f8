using System.Collections.Concurrent;
using System.Reflection;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Content;

/// <summary>Finds the C# type a content file names, by simple name or full name.</summary>
public static class TypeRegistry
{
    private static readonly object Gate = new();
    private static Dictionary<string, List<Type>>? bySimpleName;
    private static Dictionary<string, Type>? byFullName;
    private static Dictionary<string, Type>? byFormerName;
    private static int assemblyCount;

    // Set when an assembly loads: the next look-up scans again. Answers are kept until then, so that
    // building a level names each type once rather than scanning for every component.
    private static volatile bool assembliesChanged = true;
    // Read without the lock: the start-up check names every type of the content on its own thread while the
    // first level loads, and a lock around each look-up held the two in turn.
    private static readonly ConcurrentDictionary<(string, Type), (Type? Type, string? Error, bool FormerName)> Answers = new();

    // Only an assembly that can hold content types (the platform's, or one built on it) calls for a new
    // scan: the runtime loads its own libraries now and then as code first needs them, and a scan of
    // every type, under the lock the loading threads share, each time one came in cost the start-up dearly.
    static TypeRegistry() => AppDomain.CurrentDomain.AssemblyLoad += (_, e) =>
    {
        if (CanHoldContentTypes(e.LoadedAssembly))
        {
            assembliesChanged = true;
        }
    };

    private static bool CanHoldContentTypes(Assembly a)
    {
        var platform = typeof(EngineObject).Assembly;
        return !a.IsDynamic && (a == platform || a.GetReferencedAssemblies().Any(r => r.Name == platform.GetName().Name));
    }

    /// <summary>Returns the type, or an error text saying why there is none.</summary>
    public static Type? Resolve(string name, Type requiredBase, out string? error) => Resolve(name, requiredBase, out error, out _);

    /// <summary>
    /// Returns the type, or an error text saying why there is none; <paramref name="formerName"/> tells
    /// that the name is one the type had before (see <see cref="FormerNameAttribute"/>).
    /// </summary>
    public static Type? Resolve(string name, Type requiredBase, out string? error, out bool formerName)
    {
        EnsureScanned();
        if (!Answers.TryGetValue((name, requiredBase), out var answer))
        {
            lock (Gate)
            {
                answer.Type = Find(name, requiredBase, out answer.Error, out answer.FormerName);
                Answers[(name, requiredBase)] = answer;
            }
        }

        error = answer.Error;
        formerName = answer.FormerName;
        return answer.Type;
    }

    /// <summary>
    /// Scans the content types now, on a worker, so that the first look-up (the start-up's first content
    /// read, a tenth of a second into the run) finds them ready.
    /// </summary>
    public static void ScanAhead() => ThreadPool.UnsafeQueueUserWorkItem(static _ => EnsureScanned(), null);

    private static Type? Find(string name, Type requiredBase, out string? error, out bool formerName)
    {
        error = null;
        formerName = false;
        if (byFullName!.TryGetValue(name, out var full))
        {
            return Check(full, requiredBase, name, out error);
        }

        if (byFormerName!.TryGetValue(name, out var renamed))
        {
            formerName = true;
            return Check(renamed, requiredBase, name, out error);
        }

        if (bySimpleName!.TryGetValue(name, out var list))
        {
            var matching = list.Where(requiredBase.IsAssignableFrom).ToList();
            if (matching.Count == 1)
            {
                return matching[0];
            }

            if (matching.Count > 1)
            {
                error = $"type name '{name}' is ambiguous ({string.Join(", ", matching.Select(t => t.FullName))}); use the full name";
                return null;
            }

            error = $"'{name}' is not a {Describe(requiredBase)}";
            return null;
        }

        var known = bySimpleName!.Where(kv => kv.Value.Any(requiredBase.IsAssignableFrom)).Select(kv => kv.Key).ToArray();

        error = $"unknown {Describe(requiredBase)} type '{name}'{DidYouMean.Hint(name, known)}";
        return null;
    }

    /// <summary>The shortest name content can use for the type: its own name, or its full name when that is ambiguous.</summary>
    public static string NameFor(Type type)
    {
        var simple = type.IsNested ? type.FullName!.Split('.').Last().Replace('+', '.') : type.Name;
        return Resolve(simple, typeof(object), out _) == type ? simple : type.FullName!.Replace('+', '.');
    }

    private static Type? Check(Type t, Type requiredBase, string name, out string? error)
    {
        error = null;
        if (!requiredBase.IsAssignableFrom(t))
        {
            error = $"'{name}' is not a {Describe(requiredBase)}";
            return null;
        }

        return t;
    }

    // Content may name a type before any code has touched its assembly, so every assembly that the
    // loaded ones reference and that builds on the platform is loaded first.
    private static void LoadReferencedGameAssemblies()
    {
        var platformName = typeof(EngineObject).Assembly.GetName().Name;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic));
        foreach (var a in queue)
        {
            seen.Add(a.GetName().Name ?? "");
        }

        while (queue.Count > 0)
        {
            var a = queue.Dequeue();
            foreach (var r in a.GetReferencedAssemblies())
            {
                if (r.Name is null || !seen.Add(r.Name) || r.Name.StartsWith("System", StringComparison.Ordinal) || r.Name.StartsWith("Microsoft", StringComparison.Ordinal))
                {
                    continue;
                }

                try
                {
                    var loaded = Assembly.Load(r);
                    if (loaded.GetName().Name == platformName || loaded.GetReferencedAssemblies().Any(x => x.Name == platformName))
                    {
                        queue.Enqueue(loaded);
                    }
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // Not part of the game.
                }
            }
        }
    }

    private static string Describe(Type t) => t == typeof(Component) ? "component" : t == typeof(AssetRecord) ? "record" : t.Name;

    private static bool referencesLoaded;

    private static void EnsureScanned()
    {
        if (!referencesLoaded)
        {
            LoadReferencedGameAssemblies();
            referencesLoaded = true;
        }

        if (!assembliesChanged && bySimpleName is not null)
        {
            return;
        }

        assembliesChanged = false;
        var assemblies = AppDomain.CurrentDomain.GetAssemblies().Where(CanHoldContentTypes).ToArray();
        lock (Gate)
        {
            if (bySimpleName is not null && assemblies.Length == assemblyCount)
            {
                return;
            }

            Answers.Clear();

            var simple = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            var fullNames = new Dictionary<string, Type>(StringComparer.Ordinal);
            var formerNames = new Dictionary<string, Type>(StringComparer.Ordinal);
            foreach (var a in assemblies)
            {
                Type[] types;
                try
                {
                    types = a.GetTypes();
                }
                catch (ReflectionTypeLoadException e)
                {
                    types = e.Types.Where(t => t is not null).ToArray()!;
                }

                foreach (var t in types)
                {
                    if (t.IsAbstract || t.IsGenericTypeDefinition || t.FullName is null || t.Name.Contains('<'))
                    {
                        continue;
                    }

                    var name = t.IsNested ? t.FullName.Split('.').Last().Replace('+', '.') : t.Name;
                    if (!simple.TryGetValue(name, out var l))
                    {
                        simple[name] = l = new List<Type>();
                    }

                    l.Add(t);
                    fullNames[t.FullName.Replace('+', '.')] = t;
                    // Asked first: a type seldom has one, and asking makes none of the attributes of every type.
                    if (t.IsDefined(typeof(FormerNameAttribute), inherit: false))
                    {
                        foreach (var former in t.GetCustomAttributes<FormerNameAttribute>(inherit: false))
                        {
                            formerNames[former.FullName] = t;
                        }
                    }
                }
            }

            bySimpleName = simple;
            byFullName = fullNames;
            byFormerName = formerNames;
            assemblyCount = assemblies.Length;
        }
    }
}
