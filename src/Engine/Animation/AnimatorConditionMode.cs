namespace Engine.Animation;

/// <summary>How a transition condition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>Float or int parameter above the threshold.</summary>
    Greater,

    /// <summary>Float or int parameter below the threshold.</summary>
    Less,

    /// <summary>Int (or float) parameter equal to the threshold.</summary>
    Equal,

    NotEqual,

    /// <summary>Bool (or trigger) parameter set.</summary>
    True,

    /// <summary>Bool parameter clear.</summary>
    False,

    /// <summary>Trigger set; taking the transition consumes it.</summary>
    Trigger,
}
