using System.Collections.Concurrent;
using System.Reflection;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Platform;

/// <summary>
/// The messages that the native side sends to named scene objects. Any thread may post; the world
/// delivers them on its own thread at the start of its next frame, in the order they were posted.
/// </summary>
/// <remarks>
/// Delivery finds the first active scene object with the name (as <see cref="World.FindByName(string)"/>) and
/// calls the named method on every component of it that has one: a method taking one text gets the
/// message, a method taking nothing is called without it. A message for which no object or no method
/// exists is dropped with a log line that names the object and method but never the text, which may
/// carry account data. A receiver that throws is logged; the other messages are still delivered.
/// Messages posted while a frame delivers wait for the next frame.
/// </remarks>
public sealed class NativeMessageQueue
{
    private readonly ConcurrentQueue<NativeMessage> m_Pending = new();

    /// <summary>The number of messages waiting for the next frame.</summary>
    public int Count => m_Pending.Count;

    /// <summary>Queues <paramref name="text"/> (null is sent as the empty text) for <paramref name="methodName"/> of the object <paramref name="objectName"/>.</summary>
    public void Post(string objectName, string methodName, string? text)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        m_Pending.Enqueue(new NativeMessage(objectName, methodName, text ?? string.Empty));
    }

    /// <summary>Drops every waiting message.</summary>
    public void Clear() => m_Pending.Clear();

    /// <summary>Delivers the messages that were waiting when the call began to the objects of <paramref name="world"/>.</summary>
    public void DeliverTo(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (m_Pending.IsEmpty)
        {
            return;
        }

        for (int count = m_Pending.Count; count > 0 && m_Pending.TryDequeue(out NativeMessage? message); count--)
        {
            Deliver(world, message);
        }
    }

    private static void Deliver(World world, NativeMessage message)
    {
        SceneObject? target = world.FindByName(message.ObjectName);
        if (target is null)
        {
            EngineLog.Warning($"Native message to {message.ObjectName}.{message.MethodName} dropped: no active scene object of that name");
            return;
        }

        bool received = false;
        foreach (Component component in target.Components.ToArray())
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            MethodInfo? method = NativeMessageReceivers.Find(component.GetType(), message.MethodName);
            if (method is null)
            {
                continue;
            }

            received = true;
            object?[]? args = method.GetParameters().Length == 1 ? [message.Text] : null;
            try
            {
                method.Invoke(component, args);
            }
            catch (TargetInvocationException ex)
            {
                EngineLog.Exception(ex.InnerException ?? ex, $"Native message to {message.ObjectName}.{message.MethodName} failed");
            }
        }

        if (!received)
        {
            EngineLog.Error($"Native message to {message.ObjectName}.{message.MethodName} dropped: no component of the object has that method");
        }
    }
}
