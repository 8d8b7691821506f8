using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using Tetherfall.Platform.Content;

namespace Tetherfall.Platform.Core;

/// <summary>
/// Copy code made once per type for instantiation: a class's designer data copied field to field
/// (plain values straight across, without the box that each read and write through reflection
/// makes; everything else handed to <see cref="Cloner.CopyValue"/>), lists made and filled, and plain
/// objects made, without reflection. A level copies hundreds of template objects, thousands of
/// fields, in every switch.
/// </summary>
/// <remarks>
/// The code of a type is made and compiled on a worker the first time the type is asked for; until
/// it is ready (the first copies of a type, mostly at start-up) the copy goes through reflection,
/// with the same result. So no copy waits for the compiler on the engine's thread.
/// </remarks>
internal static class FieldCopier
{
    /// <summary>Copies the designer data of <paramref name="src"/> into <paramref name="dst"/>, an object of the same class.</summary>
    internal delegate void Copier(object? src, object? dst, Dictionary<object, object>? map);

    private static readonly MethodInfo CopyValueMethod = typeof(Cloner).GetMethod(nameof(Cloner.CopyValue), BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)!;
    private static readonly MethodInfo TypeFromHandle = typeof(Type).GetMethod(nameof(Type.GetTypeFromHandle))!;

    private static readonly Compiled<Copier> Copiers = new(BuildCopier, static c => c(null, null, null));
    private static readonly Compiled<Func<bool, object?>> Makers = new(BuildMaker, static m => m(false));
    private static readonly Compiled<Func<int, IList?>> ListMakers = new(BuildListMaker, static m => m(-1));
    private static readonly Compiled<Func<object?, IList?>> ListCopies = new(BuildListCopy, static m => m(null));
    private static readonly ConcurrentDictionary<Type, Type> ElementTypes = new();
    private static readonly ConcurrentDictionary<Type, ConstructorInfo?> Constructors = new();

    /// <summary>Whether every copier, maker and list copy asked for so far is compiled (for tests that wait for the fast path).</summary>
    internal static bool AllCompiled => Copiers.Pending == 0 && Makers.Pending == 0 && ListMakers.Pending == 0 && ListCopies.Pending == 0;

    /// <summary>Copies a class's designer data from one object to another of the same class.</summary>
    public static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        var type = src.GetType();
        if (Copiers.Get(type) is { } copy)
        {
            copy(src, dst, map);
            return;
        }

        CopyByReflection(src, dst, map);
    }

    /// <summary>What the compiled copier does, field by field through reflection.</summary>
    internal static void CopyByReflection(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var f in StoredFields.Of(src.GetType()))
        {
            f.SetValue(dst, Cloner.CopyValue(f.GetValue(src), f.FieldType, map));
        }
    }

    /// <summary>A new instance of a plain class or struct by its parameterless constructor (zeroed without one).</summary>
    public static object Create(Type type)
    {
        if (Makers.Get(type) is { } make)
        {
            return make(true)!;
        }

        var ctor = Constructors.GetOrAdd(type, static t => t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        return ctor is not null ? ctor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
    }

    /// <summary>The element type of a list type.</summary>
    public static Type ElementOf(Type listType) => ElementTypes.GetOrAdd(listType, static t => t.GetGenericArguments()[0]);

    /// <summary>An empty list of the type with room for <paramref name="capacity"/> elements.</summary>
    public static IList MakeList(Type listType, int capacity)
        => ListMakers.Get(listType) is { } make ? make(capacity)! : (IList)Activator.CreateInstance(listType, capacity)!;

    /// <summary>A copy of a list whose elements are copied as they are (see <see cref="Cloner.CopiesAsItIs"/>).</summary>
    public static IList CopyPlainList(IList list)
    {
        var type = list.GetType();
        if (ListCopies.Get(type) is { } copy)
        {
            return copy(list)!;
        }

        var result = MakeList(type, list.Count);
        for (var i = 0; i < list.Count; i++)
        {
            result.Add(list[i]);
        }

        return result;
    }

    internal static Copier BuildCopier(Type type)
    {
        var method = new DynamicMethod("Copy_" + type.Name, null, [typeof(object), typeof(object), typeof(Dictionary<object, object>)], typeof(FieldCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var src = il.DeclareLocal(type);
        var dst = il.DeclareLocal(type);
        var start = il.DefineLabel();

        // Called with nothing, to have it compiled, it does nothing.
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Brtrue, start);
        il.Emit(OpCodes.Ret);
        il.MarkLabel(start);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, src);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, dst);
        foreach (var f in StoredFields.Of(type))
        {
            EmitField(il, src, dst, [f], 0);
        }

        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Copier>();
    }

    // dst.path = copy of src.path, the path being a field of the class and the fields of structs under it. A
    // struct that holds references (a colour value with its gradients) is copied whole, then the fields that
    // need more than a plain copy are copied one by one in place: no box for the struct or its fields.
    private static void EmitField(ILGenerator il, LocalBuilder src, LocalBuilder dst, FieldInfo[] path, int depth)
    {
        var ft = path[^1].FieldType;
        if (!Cloner.CopiesAsItIs(ft) && depth < 8 && CopiedInPlace(ft))
        {
            EmitField(il, src, dst, path, ft, plainCopy: true);
            foreach (var g in StoredFields.Of(ft))
            {
                if (!Cloner.CopiesAsItIs(g.FieldType))
                {
                    EmitField(il, src, dst, [.. path, g], depth + 1);
                }
            }

            return;
        }

        EmitField(il, src, dst, path, ft, plainCopy: Cloner.CopiesAsItIs(ft));
    }

    private static void EmitField(ILGenerator il, LocalBuilder src, LocalBuilder dst, FieldInfo[] path, Type ft, bool plainCopy)
    {
        EmitAddressOfOwner(il, dst, path);
        EmitAddressOfOwner(il, src, path);
        il.Emit(OpCodes.Ldfld, path[^1]);
        if (!plainCopy)
        {
            // dst.f = (T)Cloner.CopyValue(src.f, typeof(T), map)
            if (ft.IsValueType)
            {
                il.Emit(OpCodes.Box, ft);
            }

            il.Emit(OpCodes.Ldtoken, ft);
            il.Emit(OpCodes.Call, TypeFromHandle);
            il.Emit(OpCodes.Ldarg_2);
            il.Emit(OpCodes.Call, CopyValueMethod);
            il.Emit(ft.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, ft);
        }

        il.Emit(OpCodes.Stfld, path[^1]);
    }

    // The object, or the address of the struct, that holds the last field of the path.
    private static void EmitAddressOfOwner(ILGenerator il, LocalBuilder obj, FieldInfo[] path)
    {
        il.Emit(OpCodes.Ldloc, obj);
        for (var i = 0; i < path.Length - 1; i++)
        {
            il.Emit(OpCodes.Ldflda, path[i]);
        }
    }

    /// <summary>
    /// Whether a struct's copy can be made in place: a plain copy of the whole, then its fields that need
    /// more copied one by one. That is the reflection copy's result when every field of the struct is
    /// designer data (it leaves the others zero) and the struct is not one of the runtime's number types
    /// (which are copied as they are).
    /// </summary>
    private static bool CopiedInPlace(Type type)
        => type.IsValueType && !type.IsEnum && !type.IsPrimitive && type.Namespace != "System.Numerics" && !IsNullable(type)
            && StoredFields.Of(type) is { Length: > 0 } stored
            && stored.Length == type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Length;

    private static bool IsNullable(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Nullable<>);

    private static Func<bool, object?> BuildMaker(Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor is null)
        {
            // Without a parameterless constructor the object starts zeroed, as the runtime makes it.
            return make => make ? RuntimeHelpers.GetUninitializedObject(type) : null;
        }

        var method = new DynamicMethod("New_" + type.Name, typeof(object), [typeof(bool)], typeof(FieldCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var make = il.DefineLabel();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Brtrue, make);
        il.Emit(OpCodes.Ldnull);
        il.Emit(OpCodes.Ret);
        il.MarkLabel(make);
        il.Emit(OpCodes.Newobj, ctor);
        if (type.IsValueType)
        {
            il.Emit(OpCodes.Box, type);
        }

        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<bool, object?>>();
    }

    // new List<T>(capacity); null for a capacity below 0.
    private static Func<int, IList?> BuildListMaker(Type listType)
        => BuildList<Func<int, IList?>>(listType, typeof(int), OpCodes.Bge, listType.GetConstructor([typeof(int)])!);

    // new List<T>(source): the new list copies the source's array whole; null for no source.
    private static Func<object?, IList?> BuildListCopy(Type listType)
        => BuildList<Func<object?, IList?>>(listType, typeof(object), OpCodes.Brtrue, listType.GetConstructor([typeof(IEnumerable<>).MakeGenericType(ElementOf(listType))])!);

    private static T BuildList<T>(Type listType, Type parameter, OpCode goOn, ConstructorInfo ctor)
        where T : Delegate
    {
        var method = new DynamicMethod("List_" + listType.Name, typeof(IList), [parameter], typeof(FieldCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var make = il.DefineLabel();
        il.Emit(OpCodes.Ldarg_0);
        if (goOn == OpCodes.Bge)
        {
            il.Emit(OpCodes.Ldc_I4_0);
        }

        il.Emit(goOn, make);
        il.Emit(OpCodes.Ldnull);
        il.Emit(OpCodes.Ret);
        il.MarkLabel(make);
        il.Emit(OpCodes.Ldarg_0);
        if (parameter == typeof(object))
        {
            il.Emit(OpCodes.Castclass, listType);
        }

        il.Emit(OpCodes.Newobj, ctor);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<T>();
    }

    /// <summary>Delegates made per type on a worker, compiled there by one call with nothing to do, then handed out.</summary>
    private sealed class Compiled<T>
        where T : Delegate
    {
        private readonly ConcurrentDictionary<Type, T?> made = new();
        private readonly Func<Type, T> build;
        private readonly Action<T> warm;
        private int pending;

        public Compiled(Func<Type, T> build, Action<T> warm)
        {
            this.build = build;
            this.warm = warm;
        }

        public int Pending => Volatile.Read(ref pending);

        /// <summary>The compiled delegate of the type, or null while it is being made (or when it cannot be).</summary>
        public T? Get(Type type)
        {
            if (made.TryGetValue(type, out var ready))
            {
                return ready;
            }

            if (made.TryAdd(type, null))
            {
                Interlocked.Increment(ref pending);
                ThreadPool.UnsafeQueueUserWorkItem(static state => state.Self.Make(state.Type), (Self: this, Type: type), preferLocal: false);
            }

            return null;
        }

        private void Make(Type type)
        {
            try
            {
                var d = build(type);
                warm(d);
                made[type] = d;
            }
            catch (Exception e)
            {
                // Left to reflection, which copies the same; a worker must not end the process over it.
                Diagnostics.Log.Warning("The copy code for {0} could not be made ({1}); its copies go through reflection.", type.Name, e.Message);
            }
            finally
            {
                Interlocked.Decrement(ref pending);
            }
        }
    }
}
