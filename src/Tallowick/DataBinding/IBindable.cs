namespace Tallowick.DataBinding;

/// <summary>A component that follows a value on the data-binding board.</summary>
public interface IBindable
{
    /// <summary>Called whenever a value this component is bound to changes.</summary>
    void UpdateBindData();
}
