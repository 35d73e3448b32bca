/*
 * Registers the scenario language's commands and the facts that expect can test, and holds the
 * code that runs them. AddTo pairs a runner with a word check where the words need one; the
 * runners then parse without guarding, so they depend on that check having passed on the same
 * words. Commands reach the game through the ScenarioContext and answer with a StepResult. Facts
 * answer with a FactResult, which Expect turns into a pass or a failure once "not" is applied. No
 * state is kept here between steps: it lives in the runtime, the context and the command registry.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.RegularExpressions;
using CityMissions.Engine.Ads;
using CityMissions.Engine.Audio;
using CityMissions.Engine.Input;
using CityMissions.Engine.Objects;
using CityMissions.Engine.Platform;
using CityMissions.Engine.UI;

namespace CityMissions.Engine.Automation;

/// <summary>The scenario language's own commands and expect facts (docs/scenarios.md describes them).</summary>
public static partial class BuiltInCommands
{
    /// <summary>
    /// Numbers are read and shown in this culture, so a scenario's "0.5" means the same on a
    /// machine that writes decimals with a comma.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// At most one dot: "Buy" and "Shop.Buy" pass, "A.Shop.Buy" does not. Press cuts the name at
    /// that dot.
    /// </summary>
    [GeneratedRegex(@"^([A-Za-z_][A-Za-z0-9_]*\.)?[A-Za-z_][A-Za-z0-9_]*$")]
    private static partial Regex HandlerPattern();

    /// <summary>
    /// Exactly one dot, which Call and StaticFact rely on: they slice at the dot without testing
    /// that there is one.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z_][A-Za-z0-9_]*\.[A-Za-z_][A-Za-z0-9_]*$")]
    private static partial Regex MemberPattern();

    /// <summary>
    /// The two numbers after a name are the fewest and most words it takes, not counting the name
    /// itself, so a[0] is the first word after it. A check returns null for good words, else the
    /// message to show.
    /// </summary>
    public static void AddTo(ScenarioCommands c)
    {
        c.Add(new ScenarioCommand("wait", 1, 1, Wait, a => NonNegative(a[0], "seconds"), RunsFrames: true, Usage: "wait SECONDS"));
        c.Add(new ScenarioCommand("frames", 1, 1, Frames, a => Count(a[0]), RunsFrames: true, Usage: "frames N"));
        c.Add(new ScenarioCommand("press", 1, 2, Press, a => HandlerPattern().IsMatch(a[0].Text) && !a[0].Quoted ? null : $"'{a[0].Text}' is not a handler name (Method or Class.Method)", Usage: "press [Class.]HANDLER [ARG]"));
        c.Add(new ScenarioCommand("call", 1, 2, Call, a => MemberPattern().IsMatch(a[0].Text) && !a[0].Quoted ? null : $"'{a[0].Text}' is not Class.Method", Usage: "call Class.Method [ARG]"));
        c.Add(new ScenarioCommand("type", 2, 2, Type, a => ObjectRef.CheckText(a[0].Text), Usage: "type REF \"TEXT\""));
        c.Add(new ScenarioCommand("slide", 2, 2, Slide, a => ObjectRef.CheckText(a[0].Text) ?? Number(a[1]), Usage: "slide REF VALUE"));
        c.Add(new ScenarioCommand("key", 2, 2, KeyCommand, CheckKey, Usage: "key down|up KEY"));
        c.Add(new ScenarioCommand("pointer", 3, 3, Pointer, CheckPointer, Usage: "pointer down|up|move X Y"));
        c.Add(new ScenarioCommand("pref", 2, 2, Pref, a => a[1].Quoted ? null : Integer(a[1]), Usage: "pref KEY VALUE (a quoted VALUE is a text, else an integer)"));
        c.Add(new ScenarioCommand("network", 1, 1, Network, a => a[0].Text is "on" or "off" ? null : "network takes on or off", Usage: "network on|off"));
        c.Add(new ScenarioCommand("dump", 0, 0, Dump, Usage: "dump"));
        // The upper limit is left open because CheckExpect applies the limits of the fact named.
        // Both lambdas hold the registry and look the fact up when they are used, so a fact added
        // to it after this method is found too.
        c.Add(new ScenarioCommand("expect", 1, int.MaxValue, (ctx, a) => Expect(c, ctx, a), a => CheckExpect(c, a), Usage: "expect [not] FACT ..."));

        c.AddFact(new ScenarioFact("scene", 1, 1, SceneFact, Usage: "expect scene NAME"));
        c.AddFact(new ScenarioFact("active", 1, 1, (ctx, a) => ActiveFact(ctx, a, true), a => ObjectRef.CheckText(a[0].Text), "expect active REF"));
        c.AddFact(new ScenarioFact("inactive", 1, 1, (ctx, a) => ActiveFact(ctx, a, false), a => ObjectRef.CheckText(a[0].Text), "expect inactive REF"));
        c.AddFact(new ScenarioFact("text", 2, 2, TextFact, a => ObjectRef.CheckText(a[0].Text), "expect text REF \"TEXT\""));
        c.AddFact(new ScenarioFact("pref", 2, 2, PrefFact, a => a[1].Quoted ? null : Integer(a[1]), "expect pref KEY VALUE"));
        c.AddFact(new ScenarioFact("static", 2, 2, StaticFact, a => MemberPattern().IsMatch(a[0].Text) ? null : $"'{a[0].Text}' is not Class.Field", "expect static Class.Field VALUE"));
        c.AddFact(new ScenarioFact("volume", 2, 2, VolumeFact, a => ObjectRef.CheckText(a[0].Text) ?? Number(a[1]), "expect volume REF VALUE"));
        // Takes any number of words, so the list of calls may be written quoted as one word or
        // unquoted as several.
        c.AddFact(new ScenarioFact("ads", 1, int.MaxValue, AdsFact, Usage: "expect ads \"call, call, ...\""));
    }

    // ---------- word checks ----------

    private static string? NonNegative(ScenarioArgument a, string what) =>
        double.TryParse(a.Text, NumberStyles.Float, Inv, out var v) && v >= 0 && double.IsFinite(v) ? null : $"'{a.Text}' is not a number of {what}";

    /// <summary>
    /// NumberStyles.None lets only digits through: "-1", "+5" and "2.0" are refused, as is a count
    /// too big for a long.
    /// </summary>
    private static string? Count(ScenarioArgument a) =>
        long.TryParse(a.Text, NumberStyles.None, Inv, out _) ? null : $"'{a.Text}' is not a count of frames";

    /// <summary>
    /// The finite test also refuses a number too large for a float: "1e39" parses to infinity. F
    /// reads the same style later, without a check of its own.
    /// </summary>
    private static string? Number(ScenarioArgument a) =>
        float.TryParse(a.Text, NumberStyles.Float, Inv, out var v) && float.IsFinite(v) ? null : $"'{a.Text}' is not a number";

    /// <summary>
    /// A sign is allowed, spaces and decimals are not, and a value outside the int range such as
    /// 2147483648 is refused.
    /// </summary>
    private static string? Integer(ScenarioArgument a) =>
        int.TryParse(a.Text, NumberStyles.AllowLeadingSign, Inv, out _) ? null : $"'{a.Text}' is not an integer (write a text in double quotes)";

    /// <summary>
    /// Enum.TryParse also accepts a number written as text, so the int test is what keeps "65" from
    /// passing as a key. None and Count are members of the enum but are refused. Case is ignored.
    /// </summary>
    private static bool TryKey(string text, out Key key) =>
        Enum.TryParse(text, ignoreCase: true, out key) && key is not (Key.None or Key.Count) && Enum.IsDefined(key) && !int.TryParse(text, out _);

    /// <summary>
    /// The word down or up must be in lower case, while the key's name may be in any case.
    /// </summary>
    private static string? CheckKey(IReadOnlyList<ScenarioArgument> a)
    {
        if (a[0].Text is not ("down" or "up")) return "key takes down or up";
        return TryKey(a[1].Text, out _) ? null : $"unknown key '{a[1].Text}'";
    }

    private static string? CheckPointer(IReadOnlyList<ScenarioArgument> a)
    {
        if (a[0].Text is not ("down" or "up" or "move")) return "pointer takes down, up or move";
        return Number(a[1]) ?? Number(a[2]);
    }

    /// <summary>
    /// Finds where the fact's name stands, then checks the words after it by the fact's own rules.
    /// For "expect not active REF", at is 1 and n is 3 - 1 - 1 = 1, which "active" allows. A quoted
    /// "not" is taken as a fact's name, and Expect must read the word the same way.
    /// </summary>
    private static string? CheckExpect(ScenarioCommands c, IReadOnlyList<ScenarioArgument> a)
    {
        int at = a[0].Text == "not" && !a[0].Quoted ? 1 : 0;
        if (at >= a.Count) return "expect not needs a fact";
        var fact = c.FindFact(a[at].Text);
        if (fact == null) return $"unknown fact '{a[at].Text}' (known: {string.Join(", ", c.FactNames.OrderBy(n => n, StringComparer.Ordinal))})";
        int n = a.Count - at - 1;
        if (n < fact.MinArgs || n > fact.MaxArgs) return "usage: " + (fact.Usage.Length > 0 ? fact.Usage : fact.Name);
        return fact.Check?.Invoke(Slice(a, at + 1));
    }

    /// <summary>
    /// Copies the words from an index on, so a fact finds its own first word at 0 wherever it stood
    /// in the line. Starting at the end gives an empty list.
    /// </summary>
    private static List<ScenarioArgument> Slice(IReadOnlyList<ScenarioArgument> a, int from)
    {
        var list = new List<ScenarioArgument>(a.Count - from);
        for (int i = from; i < a.Count; i++) list.Add(a[i]);
        return list;
    }

    /// <summary>
    /// Throws on a text that is not a number, so use it only on a word that Number has passed.
    /// </summary>
    private static float F(ScenarioArgument a) => float.Parse(a.Text, NumberStyles.Float, Inv);

    // ---------- commands ----------

    private static StepResult Wait(ScenarioContext ctx, IReadOnlyList<ScenarioArgument> a)
    {
        double seconds = double.Parse(a[0].Text, NumberStyles.Float, Inv);
        // Time is turned into whole frames, rounded to the nearest. With a frame of 0.02 s, "wait
        // 0.055" is 2.75 frames and asks for 3, while "wait 0.005" is 0.25 and asks for none.
        return ctx.RunFrames((long)Math.Round(seconds / ctx.Host.FrameSeconds, MidpointRounding.AwayFromZero));
    }

    private static StepResult Frames(ScenarioContext ctx, IReadOnlyList<ScenarioArgument> a) =>
        ctx.RunFrames(long.Parse(a[0].Text, Inv));

    /// <summary>
    /// Finds the button by the handler bound to it, not by its place or label, and clicks it
    /// directly without moving the pointer.
    /// </summary>
    private static StepResult Press(ScenarioContext ctx, IReadOnlyList<ScenarioArgument> a)
    {
        var named = a[0].Text;
        int dot = named.IndexOf('.');
        string? className = dot < 0 ? null : named[..dot];
        string method = dot < 0 ? named : named[(dot + 1)..];
        // Null means no argument was written, which ArgumentMatches treats differently from an
        // argument that does not fit.
        ScenarioArgument? arg = a.Count > 1 ? a[1] : null;

        Button? best = null;
        var widgets = ctx.Runtime.Ui.Widgets;
        for (int i = 0; i < widgets.Count; i++)
        {
            if (widgets[i] is not Button b || !b.IsLive || !b.Interactable || b.OnClick is not { } h) continue;
            // The class is the target's exact runtime type, without its namespace; the name of a
            // base class does not match.
            if (h.Method != method || (className != null && h.Target.GetType().Name != className)) continue;
            if (!ArgumentMatches(h.Argument, arg)) continue;
            // When several buttons fit, the one with the highest Order is pressed. The strict
            // comparison keeps the earliest in the widget list on a tie.
            if (best == null || b.Order > best.Order) best = b;
        }
        if (best == null) return StepResult.Fail("no active, interactable button bound to that; shown buttons: " + ShownHandlers(widgets));
        try
        {
            best.Click();
        }
        catch (Exception e)
        {
            return StepResult.Fail($"the handler {best.OnClick} threw {ScenarioContext.Describe(e)}");
        }
        // A handler that returns normally does not settle the step: its result is whatever the
        // scene check gives.
        return ctx.CheckSceneErrors();
    }

    /// <summary>
    /// With no argument written, only a handler bound without one fits, so "press Buy" passes over
    /// Buy bound with 3. An unquoted 3 fits both the int 3 and the string "3"; a quoted "3" fits
    /// only the string. A bound value of another type never fits.
    /// </summary>
    private static bool ArgumentMatches(object? bound, ScenarioArgument? given)
    {
        if (given is not { } g) return bound == null;
        return bound switch
        {
            int i => !g.Quoted && int.TryParse(g.Text, NumberStyles.AllowLeadingSign, Inv, out var n) && n == i,
            string s => s == g.Text,
            _ => false,
        };
    }

    /// <summary>
    /// Text for the failure message of Press. It also lists live buttons that Press skipped,
    /// marking those that are not interactable or have no handler, so the reader can see why
    /// nothing was found.
    /// </summary>
    private static string ShownHandlers(IReadOnlyList<Widget> widgets)
    {
        var names = new List<string>();
        foreach (var w in widgets)
        {
            if (w is not Button b || !b.IsLive) continue;
            var text = b.OnClick?.ToString() ?? "(no handler)";
            // A string argument is shown in quotes, the form in which it can be written after
            // press.
            if (b.OnClick?.Argument is string s) text = $"{b.OnClick.Target.GetType().Name}.{b.OnClick.Method} \"{s}\"";
            if (!b.Interactable) text += " (not interactable)";
            names.Add(text);
        }
        return names.Count == 0 ? "none" : string.Join(", ", names);
    }

    private static StepResult Call(ScenarioContext ctx, IReadOnlyList<ScenarioArgument> a)
    {
        var named = a[0].Text;
        int dot = named.IndexOf('.');
        var className = named[..dot];
        var methodName = named[(dot + 1)..];
        var script = ctx.FindScript(className);
        if (script == null) return StepResult.Fail($"no script {className} in the open scene");
        int want = a.Count - 1;
        MethodInfo? method = null;
        // Name and number of parameters alone choose the method, inherited public ones included.
        // Overloads with the same count are not told apart by type: the first one found is used.
        // An optional parameter counts like any other.
        foreach (var m in script.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
            if (m.Name == methodName && m.GetParameters().Length == want) { method = m; break; }
        if (method == null) return StepResult.Fail($"{className} has no public method {methodName} taking {want} argument(s)");
        object?[] args = Array.Empty<object?>();
        if (want == 1)
        {
            var pt = method.GetParameters()[0].ParameterType;
            if (!TryConvert(a[1], pt, out var value)) return StepResult.Fail($"'{a[1].Text}' is not a {pt.Name} for {className}.{methodName}");
            args = new[] { value };
        }
        try
        {
            // The return value is dropped. Reflection wraps what the method throws in a
            // TargetInvocationException, and that wrapper is what the catch hands to Describe.
            method.Invoke(script, args);
        }
        catch (Exception e)
        {
            return StepResult.Fail($"{className}.{methodName} threw {ScenarioContext.Describe(e)}");
        }
        return ctx.CheckSceneErrors();
    }

    /// <summary>
    /// Converts one word to the exact parameter type. A string takes the word as it is; "1.5" for
    /// an int, or a type not listed here such as long, gives false and a null value. Quotes make no
    /// difference, unlike in Press.
    /// </summary>
    private static bool TryConvert(ScenarioArgument a, System.Type t, out object? value)
    {
        value = null;
        if (t == typeof(string)) { value = a.Text; return true; }
        if (t == typeof(int) && int.TryParse(a.Text, NumberStyles.AllowLeadingSign, Inv, out var i)) { value = i; return true; }
        if (t == typeof(float) && float.TryParse(a.Text, NumberStyles.Float, Inv, out var f)) { value = f; return true; }
        if (t == typeof(double) && double.TryParse(a.Text, NumberStyles.Float, Inv, out var d)) { value = d; return true; }
        if (t == typeof(bool) && bool.TryParse(a.Text, out var b)) { value = b; return true; }
        if (t.IsEnum && Enum.TryParse(t, a.Text, true, out var e)) { value = e; return true; }
        return false;
    }

    /// <summary>
    /// The shared first step of the commands and facts that take a REF. The result of the parse is
    /// ignored because their word checks have already put the text through ObjectRef.CheckText.
    /// </summary>
    private static bool Resolve(ScenarioContext ctx, ScenarioArgument a, out SceneObject obj, out Component? comp, out string problem)
    {
        ObjectRef.TryParse(a.Text, out var r);
        var ok = r!.TryResolve(ctx, out var o, out comp, out problem);
        // May be null in spite of the type when this returns false, so a caller must return on
        // false before it touches obj.
        obj = o!;
        return ok;
    }

    private static StepResult Type(ScenarioContext ctx, IReadOnlyList<ScenarioArgument> a)
    {
        if (!Resolve(ctx, a[0], out var obj, out var comp, out var problem)) return StepResult.Fail(problem);
        // A text field named by the REF itself comes first; otherwise the object's own is looked
        // up. Slide and VolumeFact choose their component in the same way.
        var field = comp as TextField ?? obj.GetComponent<TextField>();
        if (field == null) return StepResult.Fail($"'{obj.Path}' has no TextField");
        var before = field.Text;
        field.Text = a[1].Text;
        try
        {
            // Compares what the field holds after the set with what it held before, so typing the
            // text already there does not run the change handler.
            if (field.Text != before) field.OnChanged?.Invoke();
        }
        catch (Exception e)
        {
            return StepResult.Fail($"the change handler threw {ScenarioContext.Describe(e)}");
        }
        return StepResult.Pass;
    }

    private static StepResult Slide(ScenarioContext ctx, IReadOnlyList<ScenarioArgument> a)
    {
        if (!Resolve(ctx, a[0], out var obj, out var comp, out var problem)) return StepResult.Fail(problem);
        var slider = comp as Slider ?? obj.GetComponent<Slider>();
        if (slider == null) return StepResult.Fail($"'{obj.Path}' has no Slider");
        try
        {
            slider.Slide(F(a[1]));
        }
        catch (Exception e)
        {
            return StepResult.Fail($"the change handler threw {ScenarioContext.Describe(e)}");
        }
        return ctx.CheckSceneErrors();
    }

    private static StepResult KeyCommand(ScenarioContext ctx, IReadOnlyList<ScenarioArgument> a)
    {
        // The result can be ignored because CheckKey has passed this same word.
        TryKey(a[1].Text, out var key);
        // Sets one state and leaves it: a scenario that writes "key down" must write "key up"
        // itself to let go.
        ctx.Runtime.Input.SetKey(key, a[0].Text == "down");
        return StepResult.Pass;
    }

    private static StepResult Pointer(ScenarioContext ctx, IReadOnlyList<ScenarioArgument> a)
    {
        var pos = new Vector2(F(a[1]), F(a[2]));
        var input = ctx.Runtime.Input;
        switch (a[0].Text)
        {
            case "down": input.SetPointer(pos, true); break;
            case "up": input.SetPointer(pos, false); break;
            // This is "move", the only other word CheckPointer lets through. It passes on a
            // position without a button state.
            default: input.SetPointerPosition(pos); break;
        }
        return StepResult.Pass;
    }

    private static StepResult Pref(ScenarioContext ctx, IReadOnlyList<ScenarioArgument> a)
    {
        // The quotes choose the kind of value: KEY "5" is stored as a string and KEY 5 as an int.
        // PrefFact splits the same way, so expect a value with the same quoting it was set with.
        if (a[1].Quoted) ctx.Runtime.Prefs.SetString(a[0].Text, a[1].Text);
        else ctx.Runtime.Prefs.SetInt(a[0].Text, int.Parse(a[1].Text, NumberStyles.AllowLeadingSign, Inv));
        return StepResult.Pass;
    }

    private static StepResult Network(ScenarioContext ctx, IReadOnlyList<ScenarioArgument> a)
    {
        if (ctx.Runtime.Platform is not INetworkOverride o) return StepResult.Fail("this platform's network cannot be switched");
        o.NetworkOverride = a[0].Text == "on";
        return StepResult.Pass;
    }

    private static StepResult Dump(ScenarioContext ctx, IReadOnlyList<ScenarioArgument> a)
    {
        ScenarioDump.Write(ctx, ctx.Output);
        return StepResult.Pass;
    }

    private static StepResult Expect(ScenarioCommands c, ScenarioContext ctx, IReadOnlyList<ScenarioArgument> a)
    {
        bool negate = a[0].Text == "not" && !a[0].Quoted;
        int at = negate ? 1 : 0;
        // Not null as long as CheckExpect has passed these words, since it refuses an unknown
        // fact.
        var fact = c.FindFact(a[at].Text)!;
        FactResult r;
        try
        {
            r = fact.Evaluate(ctx, Slice(a, at + 1));
        }
        catch (Exception e)
        {
            return StepResult.Fail($"checking the fact threw {ScenarioContext.Describe(e)}");
        }
        // Must come before "not" is applied: a REF that finds nothing then fails "expect not
        // active REF" too, instead of passing for the wrong reason.
        if (r.IsError) return StepResult.Fail(r.Seen);
        // With "not", negate is true, so a fact that does not hold gives false == false and
        // passes.
        if (r.Holds == !negate) return StepResult.Pass;
        return StepResult.Fail(negate ? $"it holds: {r.Seen}" : r.Seen);
    }

    // ---------- facts ----------

    private static FactResult SceneFact(ScenarioContext ctx, IReadOnlyList<ScenarioArgument> a)
    {
        var name = ctx.Runtime.CurrentScene?.Name;
        // With no scene open the name is null and equals no word, so "expect not scene NAME"
        // passes then.
        return FactResult.Of(name == a[0].Text, name == null ? "no scene open" : $"scene {name}");
    }

    /// <summary>
    /// Judges by ActiveInScene, so an object whose own flag is on counts as inactive while a parent
    /// is off; the seen text tells the two cases apart.
    /// </summary>
    private static FactResult ActiveFact(ScenarioContext ctx, IReadOnlyList<ScenarioArgument> a, bool wantActive)
    {
        if (!Resolve(ctx, a[0], out var obj, out _, out var problem)) return FactResult.Error(problem);
        bool active = obj.ActiveInScene;
        string seen = active ? $"'{obj.Path}' is active"
            : obj.ActiveSelf ? $"'{obj.Path}' is inactive (its own flag is on, a parent is off)" : $"'{obj.Path}' is inactive";
        return FactResult.Of(active == wantActive, seen);
    }

    private static FactResult TextFact(ScenarioContext ctx, IReadOnlyList<ScenarioArgument> a)
    {
        if (!Resolve(ctx, a[0], out var obj, out var comp, out var problem)) return FactResult.Error(problem);
        // A REF that names a Label or TextField reads that one. Otherwise the object's Label is
        // tried before its TextField, so on an object with both the Label's text is the one
        // compared.
        string? text = comp switch
        {
            Label l => l.Text,
            TextField t => t.Text,
            _ => obj.GetComponent<Label>()?.Text ?? obj.GetComponent<TextField>()?.Text,
        };
        // An error rather than a mismatch, so "expect not text" fails as well when there is no
        // text to read.
        if (text == null) return FactResult.Error($"'{obj.Path}' has no Label or TextField");
        return FactResult.Of(text == a[1].Text, $"text \"{text}\"");
    }

    private static FactResult PrefFact(ScenarioContext ctx, IReadOnlyList<ScenarioArgument> a)
    {
        var prefs = ctx.Runtime.Prefs;
        if (a[1].Quoted)
        {
            var s = prefs.GetString(a[0].Text);
            return FactResult.Of(s == a[1].Text, $"{a[0].Text} = \"{s}\"");
        }
        var v = prefs.GetInt(a[0].Text);
        return FactResult.Of(v == int.Parse(a[1].Text, NumberStyles.AllowLeadingSign, Inv), $"{a[0].Text} = {v}");
    }

    private static FactResult StaticFact(ScenarioContext ctx, IReadOnlyList<ScenarioArgument> a)
    {
        var named = a[0].Text;
        int dot = named.IndexOf('.');
        var className = named[..dot];
        var fieldName = named[(dot + 1)..];
        var type = FindAnyType(ctx, className);
        if (type == null) return FactResult.Error($"no class {className}");
        object? value;
        // A field is tried before a property. These flags do not find static members inherited
        // from a base class, so name the class that declares the member.
        var f = type.GetField(fieldName, BindingFlags.Public | BindingFlags.Static);
        if (f != null) value = f.GetValue(null);
        else if (type.GetProperty(fieldName, BindingFlags.Public | BindingFlags.Static) is { } p) value = p.GetValue(null);
        else return FactResult.Error($"{className} has no public static field {fieldName}");
        return FactResult.Of(SameValue(value, a[1].Text), $"{named} = {ScenarioDump.Show(value)}");
    }

    /// <summary>A class named in a scenario: a component the runtime knows, else any class of the same assemblies.</summary>
    public static System.Type? FindAnyType(ScenarioContext ctx, string className)
    {
        var known = ctx.FindType(className);
        if (known != null) return known;
        // The catalog holds many types from the same assembly; remembering the assemblies means
        // each is searched only once.
        var seen = new HashSet<Assembly>();
        foreach (var t in ctx.Runtime.Catalog.All)
        {
            if (!seen.Add(t.Assembly)) continue;
            // Names are compared without their namespace and nested classes are skipped. If two
            // classes share a name, the first one met is used.
            foreach (var candidate in t.Assembly.GetTypes())
                if (candidate.Name == className && !candidate.IsNested) return candidate;
        }
        return null;
    }

    /// <summary>
    /// The order of the cases matters: float, double and enums are IFormattable too and would
    /// otherwise be compared as exact text. The tolerance lets 0.1f equal "0.1", though as a double
    /// it is about 0.1000000015; 1.0004 equals "1" but 1.001 does not. An enum fits by name in any
    /// case or by its number. For an object of another kind, "set" asks only that it is not null.
    /// </summary>
    private static bool SameValue(object? value, string expected) => value switch
    {
        null => expected == "null",
        bool b => bool.TryParse(expected, out var e) && e == b,
        float f => double.TryParse(expected, NumberStyles.Float, Inv, out var e) && Math.Abs(f - e) < 0.0005,
        double d => double.TryParse(expected, NumberStyles.Float, Inv, out var e) && Math.Abs(d - e) < 0.0005,
        Enum en => string.Equals(en.ToString(), expected, StringComparison.OrdinalIgnoreCase) || System.Convert.ToInt64(en, Inv).ToString(Inv) == expected,
        IFormattable x => x.ToString(null, Inv) == expected,
        string s => s == expected,
        _ => expected == "set" || value.ToString() == expected,
    };

    private static FactResult VolumeFact(ScenarioContext ctx, IReadOnlyList<ScenarioArgument> a)
    {
        if (!Resolve(ctx, a[0], out var obj, out var comp, out var problem)) return FactResult.Error(problem);
        var source = comp as AudioSource ?? obj.GetComponent<AudioSource>();
        if (source == null) return FactResult.Error($"'{obj.Path}' has no AudioSource");
        // This is the volume set on the source, not HeardVolume, so distance and the player's
        // sound level play no part. Both sides are rounded to three decimals: 0.3333 fits an
        // expected 0.333, while 0.3336 becomes 0.334 and does not. AudioSource clamps its volume
        // to 0..1, so a value outside that range never holds.
        double have = Math.Round(source.Volume, 3, MidpointRounding.AwayFromZero);
        double want = Math.Round(F(a[1]), 3, MidpointRounding.AwayFromZero);
        return FactResult.Of(Math.Abs(have - want) < 1e-9, "volume " + have.ToString("0.000", Inv));
    }

    private static FactResult AdsFact(ScenarioContext ctx, IReadOnlyList<ScenarioArgument> a)
    {
        if (ctx.Runtime.Ads is not AdRecorder rec) return FactResult.Error("the ad service does not record its calls");
        var words = new List<string>();
        foreach (var arg in a) words.Add(arg.Text);
        // Joining the words first makes a quoted list and an unquoted one come out the same.
        var want = SplitCalls(string.Join(" ", words));
        // Empties the recorder's list whether or not the fact holds, and under "not" as well, so
        // the next "expect ads" sees only calls made after this one. AllCalls keeps its record.
        var have = rec.TakeCalls();
        // The calls must agree in number and order; an extra call fails the fact just as a missing
        // one does.
        bool same = want.Count == have.Count;
        for (int i = 0; same && i < want.Count; i++) same = want[i] == have[i];
        return FactResult.Of(same, have.Count == 0 ? "no ad calls" : "ad calls \"" + string.Join(", ", have) + "\"");
    }

    private static List<string> SplitCalls(string text)
    {
        var list = new List<string>();
        // Commas and spaces both separate, and runs of them leave no blank entries:
        // "show-top-left, show-rewarded" gives two names. This works because no advert call's name
        // contains either character.
        foreach (var part in text.Split(new[] { ',', ' ' }, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) list.Add(part);
        return list;
    }
}
