using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Scheduling;

internal enum MessageReach { Self, Upwards, Downwards }

/// <summary>
/// Calls a component operation by name on the components of active objects. An operation may take no
/// argument or one; a message that finds no receiver logs an error when a receiver is required.
/// </summary>
internal static class Messages
{
    /// <summary>An operation found on a component type, with its one parameter's type (null when it takes none).</summary>
    private sealed record Receiver(MethodInfo Method, Type? ParameterType);

    // Shared by every runtime in the process, and tests run several at once on their own threads.
    private static readonly ConcurrentDictionary<(Type, string), Receiver?> cache = new();
    private static readonly object?[] noArguments = Array.Empty<object?>();
    /// <summary>
    /// Argument arrays for one-argument calls, one per level of messages sent from inside a message; per thread,
    /// as each runtime runs on its own (tests run several side by side).
    /// </summary>
    [ThreadStatic] private static Stack<object?[]>? spareArguments;

    public static void Send(SceneObject target, string operation, object? argument, bool requireReceiver, MessageReach reach)
    {
        bool received = reach switch
        {
            MessageReach.Self => Deliver(target, operation, argument),
            MessageReach.Upwards => DeliverUpwards(target, operation, argument),
            _ => DeliverDownwards(target, operation, argument),
        };
        if (!received && requireReceiver)
            Log.Error($"SendMessage {operation} has no receiver!");
    }

    private static bool DeliverUpwards(SceneObject target, string operation, object? argument)
    {
        bool received = false;
        for (SceneObject? o = target; o is not null; o = o.Parent)
            received |= Deliver(o, operation, argument);
        return received;
    }

    private static bool DeliverDownwards(SceneObject target, string operation, object? argument)
    {
        bool received = Deliver(target, operation, argument);
        var children = target.transform.Children;
        for (int i = 0; i < children.Count; i++)
            received |= DeliverDownwards(children[i].sceneObject, operation, argument);
        return received;
    }

    private static bool Deliver(SceneObject target, string operation, object? argument)
    {
        if (!target.ActiveInHierarchy) return false;
        bool received = false;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.IsDestroyed) continue;
            if (Find(c.GetType(), operation, argument) is not { } receiver) continue;
            received = true;
            Invoke(receiver, target, c, argument);
        }
        return received;
    }

    private static void Invoke(Receiver receiver, SceneObject target, Component c, object? argument)
    {
        object?[] arguments = noArguments;
        if (receiver.ParameterType is not null)
        {
            spareArguments ??= new Stack<object?[]>();
            arguments = spareArguments.Count > 0 ? spareArguments.Pop() : new object?[1];
            arguments[0] = argument;
        }
        try { receiver.Method.Invoke(c, arguments); }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            if (!target.Runtime!.Faults.Absorb(e.InnerException, c)) ExceptionDispatchInfo.Throw(e.InnerException);
        }
        finally
        {
            if (arguments.Length == 1)
            {
                arguments[0] = null;
                spareArguments!.Push(arguments);
            }
        }
    }

    private static Receiver? Find(Type type, string operation, object? argument)
    {
        var key = (type, operation);
        if (!cache.TryGetValue(key, out Receiver? receiver))
        {
            MethodInfo? method = null;
            for (Type? t = type; t is not null && method is null; t = t.BaseType)
            {
                foreach (MethodInfo m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != operation || m.GetParameters().Length > 1) continue;
                    if (method is null || m.GetParameters().Length == 1) method = m;
                }
            }
            receiver = method is null ? null : new Receiver(method, method.GetParameters() is [var only] ? only.ParameterType : null);
            receiver = cache.GetOrAdd(key, receiver);
        }
        if (receiver is null) return null;
        if (receiver.ParameterType is not { } parameterType) return receiver;
        bool fits = argument is null ? !parameterType.IsValueType || Nullable.GetUnderlyingType(parameterType) is not null : parameterType.IsInstanceOfType(argument);
        return fits ? receiver : null;
    }
}
