using System.Collections;
using System.Reflection;

namespace Game;

/// <summary>One registered development screen: its name, how it is reached and the method that opens it.</summary>
public sealed class DevScreen
{
    private readonly MethodInfo method;

    internal DevScreen(DevScreenAttribute mark, MethodInfo method)
    {
        Name = mark.Name;
        Way = mark.Way;
        Description = mark.Description;
        this.method = method;
    }

    public string Name { get; }

    public DevScreenWay Way { get; }

    public string Description { get; }

    /// <summary>Where the opener lives, for messages ("Type.Method").</summary>
    public string Source => $"{method.DeclaringType?.Name}.{method.Name}";

    /// <summary>Opens the screen in the current host; a routine, when given, runs until the screen is fully shown.</summary>
    public IEnumerator? Open()
    {
        try
        {
            return method.Invoke(null, null) as IEnumerator;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
    }
}
