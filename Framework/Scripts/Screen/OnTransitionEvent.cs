using System.Reflection;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>A designer-wired notification without arguments: a method on a scene object, and listeners added in code.</summary>
public sealed class OnTransitionEvent
{
    private MethodInfo? boundMethod;
    private Component? boundComponent;

    /// <summary>The object whose component method is called, or none.</summary>
    public SceneObject? Target { get; set; }

    /// <summary>The public parameterless method called on <see cref="Target"/>.</summary>
    public string Method { get; set; } = "";

    /// <summary>Listeners added in code, called before the scene binding.</summary>
    public UIEvent Listeners { get; } = new();

    /// <summary>Raises the notification.</summary>
    public void Invoke()
    {
        Listeners.Invoke();
        if (Target == null || Method.Length == 0)
        {
            return;
        }

        if (boundMethod == null || boundComponent?.Object != Target)
        {
            boundMethod = null;
            foreach (var c in Target.Components)
            {
                if (c.GetType().GetMethod(Method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is { } m)
                {
                    boundMethod = m;
                    boundComponent = c;
                    break;
                }
            }

            if (boundMethod == null)
            {
                Logger.LogError($"[Screen] No component on {Target.Path} has a public method {Method}()");
                return;
            }
        }

        try
        {
            boundMethod.Invoke(boundComponent, null);
        }
        catch (TargetInvocationException e)
        {
            Logger.LogError($"[Screen] {Method} on {Target.Path} failed: {e.InnerException}");
        }
    }
}
