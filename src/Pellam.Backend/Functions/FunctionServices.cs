namespace Pellam.Backend.Functions;

public static class FunctionServices
{
    /// <summary>Makes <typeparamref name="T"/> callable under its <see cref="IBackendFunction.Name"/>.</summary>
    public static IServiceCollection AddFunction<T>(this IServiceCollection services) where T : class, IBackendFunction =>
        services.AddSingleton<IBackendFunction, T>();
}
