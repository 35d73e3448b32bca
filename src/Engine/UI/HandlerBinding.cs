using CityMissions.Engine.Objects;

namespace CityMissions.Engine.UI;

/// <summary>
/// A button's or slider's handler: a public method of a script, with an optional int or text
/// argument, resolved once when the scene is built.
/// </summary>
public sealed class HandlerBinding
{
    private readonly Action _invoke;

    public HandlerBinding(Script target, string method, object? argument, Action invoke)
    {
        Target = target;
        Method = method;
        Argument = argument;
        _invoke = invoke;
    }

    public Script Target { get; }
    public string Method { get; }
    public object? Argument { get; }

    public void Invoke() => _invoke();

    public override string ToString() =>
        Argument == null ? $"{Target.GetType().Name}.{Method}" : $"{Target.GetType().Name}.{Method} {Argument}";
}
