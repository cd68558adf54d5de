namespace TalonRidge.Platform.Animation;

/// <summary>How a transition condition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A bool is true or a trigger is raised (the trigger is consumed when the transition is taken).</summary>
    If,
    /// <summary>A bool is false and no trigger of that name is raised.</summary>
    IfNot,
    /// <summary>A number is above the threshold.</summary>
    Greater,
    /// <summary>A number is below the threshold.</summary>
    Less,
    /// <summary>A number equals the threshold (integers).</summary>
    Equals,
    /// <summary>A number differs from the threshold.</summary>
    NotEqual,
}
