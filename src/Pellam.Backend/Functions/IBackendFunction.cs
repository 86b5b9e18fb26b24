namespace Pellam.Backend.Functions;

/// <summary>A function the game calls by name through <c>POST /functions/{name}</c>.</summary>
public interface IBackendFunction
{
    string Name { get; }

    /// <summary>The result record, written as the answer's "result"; refusals throw <see cref="Protocol.ApiException"/>.</summary>
    Task<object?> InvokeAsync(FunctionCall call);
}
