using CityMissions.Engine.Automation;
using CityMissions.Engine.Recording;

namespace CityMissions.Desktop.Recording;

/// <summary>
/// --replay FILE --headless: plays a recording back as fast as the machine goes. Exit codes: 0 every
/// state check matched, 1 the states parted (or a frame threw, or the first scene did not load),
/// 2 the file was refused (not a recording, damaged, or from another build).
/// </summary>
public static class HeadlessReplay
{
    public const int Matched = 0;
    public const int Parted = 1;
    public const int Refused = 2;

    public static int Run(string file, TextWriter output, TextWriter errors)
    {
        ReplayStart start;
        try
        {
            start = ReplayStart.Open(file, errors);
        }
        catch (RecordingFormatException e)
        {
            errors.WriteLine($"replay {file}: refused: {e.Message}");
            return Refused;
        }

        var replayer = start.Replayer;
        try
        {
            if (!replayer.Start())
            {
                errors.WriteLine($"replay {file}: the first scene did not load: {start.Runtime.Scenes.LastError?.Message}");
                return Parted;
            }
            // The duration given here is replaced by each frame's recorded one.
            while (!replayer.AtEnd && replayer.Mismatch == null) start.Runtime.Step(0);
        }
        catch (Exception e)
        {
            errors.WriteLine($"replay {file}: frame {replayer.Frames + 1} threw {ScenarioContext.Describe(e)}");
            return Parted;
        }
        if (replayer.Mismatch != null)
        {
            errors.WriteLine(start.Outcome(file));
            return Parted;
        }
        output.WriteLine(start.Outcome(file));
        return Matched;
    }
}
