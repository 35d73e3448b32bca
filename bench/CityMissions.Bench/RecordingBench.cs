/*
 * Measures what the play recorder adds to each frame by putting a timing wrapper between the game
 * and the recorder. Run finds the level's scenario and plays it twice, keeping the second result.
 * Play hangs a TimedTap on the runtime, lets ScenarioRunner drive the frames and then builds the
 * row from the tap's figures and the finished recording. Within a frame, the tap's FrameStarting
 * and FrameEnded share one slot, so they have to come in pairs.
 */
using System.Diagnostics;
using System.Globalization;

namespace CityMissions.Bench;

/// <summary>
/// The recorder on its own: a level played by its scenario with --record's recorder on the frames,
/// timing and counting the managed bytes of the recorder's own work in each frame (the input and
/// duration written every frame, the state check every second), apart from the game's.
/// </summary>
public static class RecordingBench
{
    public const int Level = 1;

    public static SimulationRow Run()
    {
        var scenario = LevelScenarios.Find(Level);
        // Without a scenario the row carries a note and no Stats.
        if (scenario == null) return new SimulationRow { Name = "Recording", Note = $"no scenario for level {Level} found" };
        // Once to warm the code (and compile the field readers of every component class), then measured.
        Play(scenario);
        return Play(scenario);
    }

    private static SimulationRow Play(string scenario)
    {
        var host = BenchGame.Create(new SavesTracker(BenchGame.Store()));
        var recorder = new PlayRecorder(host.Runtime, "headless");
        // Frames beyond the 200,000 slots still reach the recorder, but their times and bytes are
        // not stored.
        var tap = new TimedTap(recorder, 200_000);
        host.Runtime.Tap = tap;
        int rc = new ScenarioRunner(host, host.Runtime.Services.Get<ScenarioCommands>(), TextWriter.Null, TextWriter.Null).RunFile(scenario);
        // Finishing and serializing happen after the last frame, outside the tap's calls, so their
        // cost is not in the figures.
        var recording = recorder.Finish();
        int bytes = recording.ToBytes().Length;
        double minutes = recording.Header.Seconds / 60;
        var stats = tap.Summarize();
        // A scenario that did not pass still gives a row, marked in the note. The rate is bytes
        // per minute over 1024: 92,160 bytes for 90 s are 60 KB a minute. The 1e-9 floor avoids
        // dividing by zero for an empty recording.
        string note = string.Create(CultureInfo.InvariantCulture,
            $"the recorder alone, on {Path.GetFileName(scenario)}{(rc == ScenarioRunner.Passed ? "" : " (did not pass)")}: {recorder.Checks} state checks, " +
            $"{bytes} bytes for {recording.Header.Seconds:0.0} s ({bytes / Math.Max(minutes, 1e-9) / 1024:0.0} KB a minute); collections that began inside the recorder's calls");
        return new SimulationRow { Name = "Recording level " + Level, Stats = stats, Note = note };
    }

    /// <summary>Passes the frames on to the recorder, measuring what its calls cost.</summary>
    private sealed class TimedTap : IFrameTap
    {
        private readonly PlayRecorder _inner;
        private readonly long[] _ticks;
        private readonly long[] _bytes;
        /// <summary>
        /// Collections by generation, summed over the recorder's calls.
        /// </summary>
        private readonly int[] _gens = new int[3];
        /// <summary>
        /// Both the slot of the current frame and the number of finished frames, as FrameEnded
        /// alone advances it.
        /// </summary>
        private int _n;

        public TimedTap(PlayRecorder inner, int capacity)
        {
            _inner = inner;
            _ticks = new long[capacity];
            _bytes = new long[capacity];
        }

        public void Booting(string sceneName) => _inner.Booting(sceneName);

        /// <summary>
        /// Returns the recorder's duration unchanged, so the game runs with the same frame length
        /// as without the wrapper.
        /// </summary>
        public double FrameStarting(double frameSeconds)
        {
            var g = Gens();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            double d = _inner.FrameStarting(frameSeconds);
            Count(g);
            if (_n < _ticks.Length)
            {
                // Assigned here and added to in FrameEnded, so the slot ends up with the cost of
                // both calls.
                _ticks[_n] = Stopwatch.GetTimestamp() - t0;
                _bytes[_n] = GC.GetAllocatedBytesForCurrentThread() - b0;
            }
            return d;
        }

        public void FrameEnded()
        {
            var g = Gens();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            _inner.FrameEnded();
            Count(g);
            if (_n < _ticks.Length)
            {
                _ticks[_n] += Stopwatch.GetTimestamp() - t0;
                _bytes[_n] += GC.GetAllocatedBytesForCurrentThread() - b0;
                // Moves on once both halves are in; at capacity _n stays put and the arrays are
                // left alone.
                _n++;
            }
        }

        /// <summary>
        /// A value tuple, so taking the reading puts nothing on the heap that would show up in the
        /// byte counts.
        /// </summary>
        private static (int, int, int) Gens() => (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));

        private void Count((int G0, int G1, int G2) before)
        {
            _gens[0] += GC.CollectionCount(0) - before.G0;
            _gens[1] += GC.CollectionCount(1) - before.G1;
            _gens[2] += GC.CollectionCount(2) - before.G2;
        }

        /// <summary>
        /// Percentiles are picked by index, without interpolation: of four sorted times the median
        /// is the third and P99 the fourth. Only the first _n slots count, and with no finished
        /// frame each figure guards against the empty array. Play minutes assume 60 frames a
        /// second, so 1,800 frames are half a minute.
        /// </summary>
        public FrameStats Summarize()
        {
            int gen0 = _gens[0], gen1 = _gens[1], gen2 = _gens[2];
            var ms = _ticks.Take(_n).Select(t => t * 1000.0 / Stopwatch.Frequency).OrderBy(x => x).ToArray();
            var bytes = _bytes.Take(_n).ToArray();
            // The same count serves as the total and as our own, since the tap measures nothing
            // but the recorder's calls.
            int allocating = bytes.Count(b => b > 0);
            return new FrameStats
            {
                Frames = _n,
                MedianMs = ms.Length == 0 ? 0 : ms[ms.Length / 2],
                P99Ms = ms.Length == 0 ? 0 : ms[Math.Min(ms.Length - 1, (int)(ms.Length * 0.99))],
                MaxMs = ms.Length == 0 ? 0 : ms[^1],
                MeanMs = ms.Length == 0 ? 0 : ms.Average(),
                BytesPerFrame = _n == 0 ? 0 : bytes.Sum() / (double)_n,
                FramesAllocating = allocating,
                OurFramesAllocating = allocating,
                MaxBytesInAFrame = bytes.Length == 0 ? 0 : bytes.Max(),
                OurMaxBytesInAFrame = bytes.Length == 0 ? 0 : bytes.Max(),
                Gen0 = gen0,
                Gen1 = gen1,
                Gen2 = gen2,
                GcPerMinute = _n == 0 ? 0 : (gen0 + gen1 + gen2) / (_n / 3600.0),
            };
        }
    }
}
