using GizmoDepot.Desktop.Audio;

namespace GizmoDepot.Desktop.Tests.Audio;

public class LoopFeederTests
{
    private const int Rate = 44100;

    /// <summary>
    /// A sound device playing a stream as raylib does: two halves, taken a device period at a time
    /// in real time; a half not filled again when it is due plays as silence (and the stream waits).
    /// Keeps every sample it played.
    /// </summary>
    private sealed class Device(int halfFrames, int period = 441) : IStreamHalves
    {
        private readonly short[][] _halves = [new short[halfFrames], new short[halfFrames]];
        private readonly bool[] _filled = new bool[2];
        private int _writeNext, _playing, _cursor;
        private long _periodsPlayed;
        public readonly List<short> Played = new();
        public int Starved;

        public int HalfFrames => halfFrames;
        public bool WantsHalf => !_filled[_writeNext];

        public void Write(ReadOnlySpan<short> half)
        {
            Assert.Equal(halfFrames, half.Length);
            half.CopyTo(_halves[_writeNext]);
            _filled[_writeNext] = true;
            _writeNext ^= 1;
        }

        /// <summary>Plays every device period due by <paramref name="seconds"/> since the start.</summary>
        public void PlayUntil(double seconds)
        {
            for (; (_periodsPlayed + 1) * period <= seconds * Rate; _periodsPlayed++)
                for (int i = 0; i < period; i++)
                {
                    if (!_filled[_playing])
                    {
                        Played.Add(0);
                        Starved++;
                        continue;
                    }
                    Played.Add(_halves[_playing][_cursor]);
                    if (++_cursor == halfFrames)
                    {
                        _filled[_playing] = false;
                        _playing ^= 1;
                        _cursor = 0;
                    }
                }
        }
    }

    /// <summary>Runs of exact silence of at least a millisecond.</summary>
    private static int Gaps(IReadOnlyList<short> played)
    {
        int gaps = 0, run = 0;
        foreach (var s in played)
        {
            if (s == 0) run++;
            else
            {
                if (run >= Rate / 1000) gaps++;
                run = 0;
            }
        }
        return gaps + (run >= Rate / 1000 ? 1 : 0);
    }

    /// <summary>
    /// Ten seconds of frames at 60 a second, one of them taking 50 ms, the stream filled after each
    /// frame as the window's loop does; the slow frame comes at each of twenty points across 100 ms,
    /// so at every point of a half. A loop with no zero sample in it, of a length that is no multiple
    /// of a half.
    /// </summary>
    [Theory]
    [InlineData(LoopFeeder.HalfFrames, false)]
    [InlineData(Rate / 30, true)] // raylib's own half, a thirtieth of a second: a slow frame starves it
    public void AFrameOf50Ms_LeavesNoGap_AndTheLoopPlaysOnWithoutASeam(int halfFrames, bool starves)
    {
        var loop = Enumerable.Range(0, 10_007).Select(i => (short)(1 + i % 3000)).ToArray();
        var gapsAt = new List<double>();
        for (double stallAt = 2.0; stallAt < 2.1; stallAt += 0.005)
        {
            var feeder = new LoopFeeder(loop);
            var device = new Device(halfFrames);
            feeder.Fill(device);
            double now = 0;
            bool stalled = false;
            while (now < 10)
            {
                double frame = !stalled && now >= stallAt ? 0.050 : 1 / 60.0;
                stalled |= frame > 0.02;
                now += frame;
                device.PlayUntil(now);
                feeder.Fill(device);
            }
            if (Gaps(device.Played) > 0 || device.Starved > 0)
            {
                gapsAt.Add(stallAt);
                continue;
            }
            // Sample after sample the loop, round and round: nothing lost or doubled at its end.
            Assert.True(device.Played.Count > 4 * loop.Length);
            for (int i = 0; i < device.Played.Count; i++)
                if (device.Played[i] != loop[i % loop.Length])
                    Assert.Fail($"sample {i} is {device.Played[i]}, the loop's {i % loop.Length} is {loop[i % loop.Length]}");
        }
        if (starves) Assert.NotEmpty(gapsAt);
        else Assert.True(gapsAt.Count == 0, $"gaps with the slow frame at {string.Join(", ", gapsAt)} s");
    }

    [Fact]
    public void AfterALongStall_BothHalvesAreFilled_InTheOrderTheyPlay()
    {
        var loop = Enumerable.Range(1, 20_000).Select(i => (short)i).ToArray();
        var feeder = new LoopFeeder(loop);
        var device = new Device(1000);
        feeder.Fill(device);
        Assert.Equal(2000, feeder.Position);
        device.PlayUntil(0.5); // both halves played out, and more
        Assert.True(device.Starved > 0);
        feeder.Fill(device);
        Assert.Equal(4000, feeder.Position);
        device.PlayUntil(1.0);
        Assert.Equal(loop.Take(4000), device.Played.Where(s => s != 0).Take(4000));
    }

    /// <summary>raylib's pan takes 0 to 1 and gives its value to the left speaker.</summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(-1f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(0.6f, 0.2f)]
    [InlineData(5f, 0f)]
    [InlineData(float.NaN, 0.5f)]
    public void OurPan_IsRaylibsTheOtherWayRound(float pan, float raylib) =>
        Assert.Equal(raylib, RaylibSoundOutput.RaylibPan(pan), 4);
}
