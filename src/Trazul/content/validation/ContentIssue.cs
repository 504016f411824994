namespace KelvoEngine;

/// <summary>One finding of the content validator: the rule, the object it concerns and what is wrong.</summary>
public sealed record ContentIssue(string Rule, string Object, string Message)
{
    public const string LOG_TAG = "[ContentIssue] ";

    public override string ToString() => Rule + " " + Object + ": " + Message;
}
