namespace Tallowick.Context;

/// <summary>A component told the new selection of a context it follows.</summary>
public interface IContextListener
{
    void ContextChanged(object? obj);
}
