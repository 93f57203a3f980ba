namespace DuskHouse.Engine;

/// <summary>How a transition condition compares its parameter.</summary>
public enum ConditionMode
{
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}
