using System.Reflection;
using System.Reflection.Emit;

namespace Engine;

/// <summary>Typed field getters, setters and constructors compiled once, so plans never reflect per value.</summary>
internal static class FieldAccessors
{
    static readonly Module s_Module = typeof(FieldAccessors).Module;

    // Each method takes a first argument it ignores, and its delegate is bound to this: a delegate over a
    // static method with no bound argument goes through a thunk that shifts the arguments on every call.
    static readonly object s_Bound = new();

    static TDelegate Bind<TDelegate>(DynamicMethod dm) where TDelegate : Delegate => (TDelegate)dm.CreateDelegate(typeof(TDelegate), s_Bound);

    public static Func<object, T> Getter<T>(FieldInfo field)
    {
        var dm = new DynamicMethod("get_" + field.Name, typeof(T), new[] { typeof(object), typeof(object) }, s_Module, true);
        var il = dm.GetILGenerator();
        il.Emit(OpCodes.Ldarg_1);
        EmitOwner(il, field.DeclaringType!);
        il.Emit(OpCodes.Ldfld, field);
        il.Emit(OpCodes.Ret);
        return Bind<Func<object, T>>(dm);
    }

    public static Action<object, T> Setter<T>(FieldInfo field)
    {
        var dm = new DynamicMethod("set_" + field.Name, null, new[] { typeof(object), typeof(object), typeof(T) }, s_Module, true);
        var il = dm.GetILGenerator();
        il.Emit(OpCodes.Ldarg_1);
        EmitOwner(il, field.DeclaringType!);
        il.Emit(OpCodes.Ldarg_2);
        il.Emit(OpCodes.Stfld, field);
        il.Emit(OpCodes.Ret);
        return Bind<Action<object, T>>(dm);
    }

    /// <summary>Reads any field as an object (value types boxed); used by reference scans.</summary>
    public static Func<object, object?> BoxedGetter(FieldInfo field)
    {
        var dm = new DynamicMethod("getbox_" + field.Name, typeof(object), new[] { typeof(object), typeof(object) }, s_Module, true);
        var il = dm.GetILGenerator();
        il.Emit(OpCodes.Ldarg_1);
        EmitOwner(il, field.DeclaringType!);
        il.Emit(OpCodes.Ldfld, field);
        if (field.FieldType.IsValueType) il.Emit(OpCodes.Box, field.FieldType);
        il.Emit(OpCodes.Ret);
        return Bind<Func<object, object?>>(dm);
    }

    /// <summary>Whether <see cref="Constructor"/> can make the type: a struct, or a concrete class with a parameterless constructor.</summary>
    public static bool CanConstruct(Type type, out ConstructorInfo? ctor)
    {
        ctor = null;
        if (type.IsAbstract || type.IsInterface || type.ContainsGenericParameters) return false;
        ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return ctor != null || type.IsValueType;
    }

    /// <summary>A boxed new instance that ran the parameterless constructor (field initialisers), or null if there is none.</summary>
    public static Func<object>? Constructor(Type type)
    {
        if (!CanConstruct(type, out var ctor)) return null;
        var dm = new DynamicMethod("new_" + type.Name, typeof(object), new[] { typeof(object) }, s_Module, true);
        var il = dm.GetILGenerator();
        if (ctor != null)
        {
            il.Emit(OpCodes.Newobj, ctor);
        }
        else
        {
            var local = il.DeclareLocal(type);
            il.Emit(OpCodes.Ldloca_S, local);
            il.Emit(OpCodes.Initobj, type);
            il.Emit(OpCodes.Ldloc, local);
        }
        if (type.IsValueType) il.Emit(OpCodes.Box, type);
        il.Emit(OpCodes.Ret);
        return Bind<Func<object>>(dm);
    }

    /// <summary>
    /// One method that copies a type's serialized fields from the first object to the second: plain fields are
    /// assigned, reference fields mapped through their static map method (value, context) → value, and the rest
    /// handed with the target's field to their plan's CopyInto. One call instead of a getter, a codec and a
    /// setter per field.
    /// </summary>
    public static Action<object, object, CloneContext> Copier(Type owner, IReadOnlyList<FieldInfo> plain, IReadOnlyList<(FieldInfo Field, MethodInfo Map)> references, FieldPlan[] others)
    {
        var dm = new DynamicMethod("copy_" + owner.Name, null, new[] { typeof(FieldPlan[]), typeof(object), typeof(object), typeof(CloneContext) }, s_Module, true);
        var il = dm.GetILGenerator();
        LocalBuilder? source = null, target = null;
        if (!owner.IsValueType)
        {
            source = il.DeclareLocal(owner);
            target = il.DeclareLocal(owner);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, owner);
            il.Emit(OpCodes.Stloc, source);
            il.Emit(OpCodes.Ldarg_2);
            il.Emit(OpCodes.Castclass, owner);
            il.Emit(OpCodes.Stloc, target);
        }
        void Load(OpCode arg, LocalBuilder? local)
        {
            if (local != null) il.Emit(OpCodes.Ldloc, local);
            else
            {
                il.Emit(arg);
                il.Emit(OpCodes.Unbox, owner);
            }
        }
        foreach (var f in plain)
        {
            Load(OpCodes.Ldarg_2, target);
            Load(OpCodes.Ldarg_1, source);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Stfld, f);
        }
        foreach (var (f, map) in references)
        {
            Load(OpCodes.Ldarg_2, target);
            Load(OpCodes.Ldarg_1, source);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Ldarg_3);
            il.Emit(OpCodes.Call, map);
            il.Emit(OpCodes.Stfld, f);
        }
        for (int i = 0; i < others.Length; i++)
        {
            var f = others[i].Field;
            var plan = others[i].GetType();
            if (plan.GetGenericArguments()[0] != f.FieldType) throw new NotSupportedException($"{f.Name} is stored as another type");
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Ldc_I4, i);
            il.Emit(OpCodes.Ldelem_Ref);
            il.Emit(OpCodes.Castclass, plan);
            Load(OpCodes.Ldarg_1, source);
            il.Emit(OpCodes.Ldfld, f);
            Load(OpCodes.Ldarg_2, target);
            il.Emit(OpCodes.Ldflda, f);
            il.Emit(OpCodes.Ldarg_3);
            il.Emit(OpCodes.Call, plan.GetMethod(nameof(FieldPlan<int>.CopyInto), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!);
        }
        il.Emit(OpCodes.Ret);
        return (Action<object, object, CloneContext>)dm.CreateDelegate(typeof(Action<object, object, CloneContext>), others);
    }

    // A boxed struct is written in place (unbox gives the address inside the box).
    static void EmitOwner(ILGenerator il, Type owner)
    {
        if (owner.IsValueType) il.Emit(OpCodes.Unbox, owner);
        else il.Emit(OpCodes.Castclass, owner);
    }
}
