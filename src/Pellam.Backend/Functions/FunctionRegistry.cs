/*
 * Indexes the registered functions by their Name once, in the constructor, and afterwards only
 * looks them up.
 */
namespace Pellam.Backend.Functions;

/// <summary>The callable functions by name, gathered from every module's registrations.</summary>
public sealed class FunctionRegistry
{
    private readonly Dictionary<string, IBackendFunction> functions = new(StringComparer.Ordinal);

    public FunctionRegistry(IEnumerable<IBackendFunction> registered)
    {
        foreach (var function in registered)
        {
            if (!functions.TryAdd(function.Name, function))
            {
                throw new InvalidOperationException($"Two functions are named \"{function.Name}\".");
            }
        }
    }

    /// <summary>
    /// The match is ordinal: "App_Start" does not find "app_start", and the null is answered as not
    /// found by the endpoint.
    /// </summary>
    public IBackendFunction? Find(string name) => functions.GetValueOrDefault(name);
}
