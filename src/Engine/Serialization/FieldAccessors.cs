using System.Reflection;
using System.Reflection.Emit;

namespace Engine;

/// <summary>Typed field getters, setters and constructors compiled once, so plans never reflect per value.</summary>
internal static class FieldAccessors
{
    static readonly Module s_Module = typeof(FieldAccessors).Module;

    public static Func<object, T> Getter<T>(FieldInfo field)
    {
        var dm = new DynamicMethod("get_" + field.Name, typeof(T), new[] { typeof(object) }, s_Module, true);
        var il = dm.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        EmitOwner(il, field.DeclaringType!);
        il.Emit(OpCodes.Ldfld, field);
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Func<object, T>>();
    }

    public static Action<object, T> Setter<T>(FieldInfo field)
    {
        var dm = new DynamicMethod("set_" + field.Name, null, new[] { typeof(object), typeof(T) }, s_Module, true);
        var il = dm.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        EmitOwner(il, field.DeclaringType!);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Stfld, field);
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Action<object, T>>();
    }

    /// <summary>Reads any field as an object (value types boxed); used by reference scans.</summary>
    public static Func<object, object?> BoxedGetter(FieldInfo field)
    {
        var dm = new DynamicMethod("getbox_" + field.Name, typeof(object), new[] { typeof(object) }, s_Module, true);
        var il = dm.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        EmitOwner(il, field.DeclaringType!);
        il.Emit(OpCodes.Ldfld, field);
        if (field.FieldType.IsValueType) il.Emit(OpCodes.Box, field.FieldType);
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Func<object, object?>>();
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
        var dm = new DynamicMethod("new_" + type.Name, typeof(object), Type.EmptyTypes, s_Module, true);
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
        return dm.CreateDelegate<Func<object>>();
    }

    /// <summary>
    /// One method that assigns every given field from the first object to the second: a copy of the plain
    /// fields in one call instead of a getter and a setter per field.
    /// </summary>
    public static Action<object, object> PlainCopier(Type owner, IReadOnlyList<FieldInfo> fields)
    {
        var dm = new DynamicMethod("copyplain_" + owner.Name, null, new[] { typeof(object), typeof(object) }, s_Module, true);
        var il = dm.GetILGenerator();
        if (owner.IsValueType)
        {
            foreach (var f in fields)
            {
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Unbox, owner);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Unbox, owner);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Stfld, f);
            }
        }
        else
        {
            var source = il.DeclareLocal(owner);
            var target = il.DeclareLocal(owner);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, owner);
            il.Emit(OpCodes.Stloc, source);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, owner);
            il.Emit(OpCodes.Stloc, target);
            foreach (var f in fields)
            {
                il.Emit(OpCodes.Ldloc, target);
                il.Emit(OpCodes.Ldloc, source);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Stfld, f);
            }
        }
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Action<object, object>>();
    }

    // A boxed struct is written in place (unbox gives the address inside the box).
    static void EmitOwner(ILGenerator il, Type owner)
    {
        if (owner.IsValueType) il.Emit(OpCodes.Unbox, owner);
        else il.Emit(OpCodes.Castclass, owner);
    }
}
