/*
 * Turns a controller type and loose arguments into an instance. CreateViewController sorts the
 * public constructors, lets TryFill gather values for each in turn, and invokes the first that it
 * can fill completely; the arguments come before the service provider. ReleaseViewController is
 * the counterpart that disposes controllers that are disposable.
 */
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Mvc;

/// <summary>
/// Builds controllers by constructor injection: each public constructor in declaration order, the first whose every
/// parameter is filled by one of the arguments (first assignable one) or by the service provider.
/// </summary>
public class ViewControllerFactory : IViewControllerFactory
{
    private readonly IServiceProvider _serviceProvider;

    public ViewControllerFactory(IServiceProvider serviceProvider)
    {
        ArgumentNullException.ThrowIfNull(serviceProvider);
        _serviceProvider = serviceProvider;
    }

    /// <summary>
    /// Null means no scope, and the caller's provider is left as it was.
    /// </summary>
    public virtual IDisposable? CreateScope(ref IServiceProvider serviceProvider) => null;

    public virtual IViewController CreateViewController(Type controllerType, object[] args)
    {
        ArgumentNullException.ThrowIfNull(controllerType);
        args ??= Array.Empty<object>();
        // declaration order: reflection gives no order of its own
        var constructors = controllerType.GetConstructors(BindingFlags.Public | BindingFlags.Instance);
        Array.Sort(constructors, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        object created;
        if (constructors.Length == 0)
        {
            // With no public constructor, a non-public parameterless one is used and args are
            // ignored; the call throws when there is none.
            created = Activator.CreateInstance(controllerType, nonPublic: true)!;
        }
        else
        {
            object?[]? values = null;
            ConstructorInfo? chosen = null;
            foreach (var ctor in constructors)
            {
                values = TryFill(ctor.GetParameters(), args);
                if (values == null) continue;
                chosen = ctor;
                break;
            }
            if (chosen == null)
                throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "A suitable constructor for type '{0}' could not be located. Ensure the type is concrete and services are registered for all parameters of a public constructor.",
                    controllerType.Name));
            // Reflection wraps a constructor's exception; the inner one is rethrown with its stack
            // trace kept. The plain throw after it is never reached but satisfies the compiler
            // that created is assigned.
            try { created = chosen.Invoke(values); }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                ExceptionDispatchInfo.Throw(e.InnerException);
                throw;
            }
        }
        return created as IViewController
            ?? throw new InvalidCastException("'" + controllerType.Name + "' is not an " + nameof(IViewController) + ".");
    }

    public virtual void ReleaseViewController(IViewController controller)
    {
        if (controller is IDisposable disposable) disposable.Dispose();
    }

    /// <summary>
    /// Null when any parameter stays empty; default values are not consulted. Arguments are not
    /// used up: for (object a, string b) and args ["x"], both get "x". No parameters gives an empty
    /// array, not null, so a parameterless constructor always matches.
    /// </summary>
    private object?[]? TryFill(ParameterInfo[] parameters, object[] args)
    {
        var values = new object?[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var type = parameters[i].ParameterType;
            object? value = null;
            foreach (var arg in args)
            {
                if (arg == null || !type.IsInstanceOfType(arg)) continue;
                value = arg;
                break;
            }
            value ??= _serviceProvider.GetService(type);
            if (value == null) return null;
            values[i] = value;
        }
        return values;
    }
}
