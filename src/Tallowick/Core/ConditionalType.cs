namespace Tallowick;

/// <summary>How a criterion joins the result of the criteria before it.</summary>
public enum ConditionalType
{
    And = 0,
    Or = 1,
}
