using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using LapRacer.Vehicles;

namespace LapRacer.Game;

/// <summary>
/// The replay file: "LRRP", the format version, the simulation version, then the race and each driver, numbers as
/// variable-length integers and controls as runs of equal steps that store only the channels that changed. The
/// reader takes untrusted bytes (files from friends, submissions to a server): every length and value is checked
/// before it is used and anything it cannot play is refused with the reason.
/// </summary>
public static class ReplayCodec
{
    public const int FormatVersion = 1;
    /// <summary>No replay is larger; a server may set a smaller cap.</summary>
    public const int MaxFileBytes = 1 << 20;
    /// <summary>An hour at 50 steps a second.</summary>
    public const int MaxSteps = 180_000;
    const int MaxDrivers = 8, MaxName = 64, MaxMarks = 100_000, MaxResets = 10_000;
    static ReadOnlySpan<byte> Magic => "LRRP"u8;

    public static byte[] Write(ReplayFile replay)
    {
        var w = new Writer();
        w.Bytes(Magic);
        w.U16(FormatVersion);
        w.I32(replay.SimulationVersion);
        w.Byte((byte)replay.Kind);
        w.Signed(replay.Seed);
        w.Var(replay.Map);
        w.Var(replay.Laps);
        w.Var(replay.HandlingPreset);
        w.String(replay.PlayerName);
        w.Var(replay.Drivers.Count);
        foreach (var d in replay.Drivers)
        {
            w.Var(d.Car);
            w.Var(d.Steps.Count);
            w.Var(d.StartStep + 1);
            Marks(w, d.Checkpoints);
            Marks(w, d.LapSteps);
            w.Var(d.Resets.Count);
            int last = 0;
            foreach (var r in d.Resets)
            {
                w.Var(r.Step - last);
                w.Byte(r.ByTrack ? (byte)1 : (byte)0);
                last = r.Step;
                foreach (var f in new[] { r.Position.X, r.Position.Y, r.Position.Z, r.Rotation.X, r.Rotation.Y, r.Rotation.Z, r.Rotation.W }) w.Float(f);
            }
            Runs(w, d.Steps);
        }
        return w.ToArray();
    }

    static void Marks(Writer w, IReadOnlyList<int> marks)
    {
        w.Var(marks.Count);
        int last = 0;
        foreach (var m in marks)
        {
            w.Var(m - last);
            last = m;
        }
    }

    static void Runs(Writer w, IReadOnlyList<StepControls> steps)
    {
        var previous = new StepControls(0f, 0f, 0f, 0f, false);
        for (int i = 0; i < steps.Count;)
        {
            var s = steps[i];
            int run = 1;
            while (i + run < steps.Count && steps[i + run] == s) run++;
            w.Var(run);
            int mask = (Same(s.Throttle, previous.Throttle) ? 0 : 1) | (Same(s.Brake, previous.Brake) ? 0 : 2)
                | (Same(s.Steer, previous.Steer) ? 0 : 4) | (Same(s.Handbrake, previous.Handbrake) ? 0 : 8) | (s.Control ? 16 : 0);
            w.Byte((byte)mask);
            if ((mask & 1) != 0) w.Float(s.Throttle);
            if ((mask & 2) != 0) w.Float(s.Brake);
            if ((mask & 4) != 0) w.Float(s.Steer);
            if ((mask & 8) != 0) w.Float(s.Handbrake);
            previous = s;
            i += run;
        }
    }

    // Bit for bit: a run must replay the very float the car used.
    static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>Reads a replay of this build's simulation, or throws <see cref="ReplayFormatException"/> saying why not.</summary>
    public static ReplayFile Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxFileBytes) throw new ReplayFormatException($"The replay is {bytes.Length / 1024} KB; no replay is larger than {MaxFileBytes / 1024} KB.");
        var r = new Reader(bytes);
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic)) throw new ReplayFormatException("This is not a LapRacer replay.");
        r.Skip(Magic.Length);
        int format = r.U16();
        if (format != FormatVersion) throw new ReplayFormatException($"The replay is in format {format}; this build reads format {FormatVersion}.");
        int simulation = r.I32();
        if (simulation != SimulationVersion.Current)
            throw new ReplayFormatException($"The replay was recorded with simulation version {simulation}; this build races with version {SimulationVersion.Current} and would not drive it the same way.");
        var kind = (ReplayKind)r.Byte();
        if (kind != ReplayKind.TimeTrial) throw new ReplayFormatException($"Unknown kind of race {(int)kind}.");
        int seed = r.Signed();
        int map = r.Var(TrackCatalog.Count - 1, "track");
        int laps = r.Var(99, "lap count");
        if (laps < 1) throw new ReplayFormatException("The race has no laps.");
        int handling = r.Var(3, "handling");
        string name = r.String(MaxName);
        int count = r.Var(MaxDrivers, "driver count");
        if (count < 1) throw new ReplayFormatException("The replay has no driver.");
        var drivers = new ReplayDriver[count];
        for (int d = 0; d < count; d++) drivers[d] = ReadDriver(ref r);
        if (!r.AtEnd) throw new ReplayFormatException("The replay has bytes after its end.");
        return new ReplayFile { SimulationVersion = simulation, Kind = kind, Seed = seed, Map = map, Laps = laps, HandlingPreset = handling, PlayerName = name, Drivers = drivers };
    }

    static ReplayDriver ReadDriver(ref Reader r)
    {
        int car = r.Var(CarCatalog.All.Count - 1, "car");
        int steps = r.Var(MaxSteps, "step count");
        int start = r.Var(steps, "start step") - 1;
        var checkpoints = ReadMarks(ref r, steps, "checkpoint");
        var laps = ReadMarks(ref r, steps, "lap");
        if ((checkpoints.Length > 0 || laps.Length > 0) && (start < 0 || (checkpoints.Length > 0 && checkpoints[0] < start) || (laps.Length > 0 && laps[0] <= start)))
            throw new ReplayFormatException("The replay marks a checkpoint or lap before the start.");
        int resetCount = r.Var(MaxResets, "reset count");
        var resets = new ReplayReset[resetCount];
        int at = 0;
        for (int i = 0; i < resetCount; i++)
        {
            at += r.Var(steps, "reset step");
            if (at > steps) throw new ReplayFormatException("A reset lies after the replay's end.");
            int byTrack = r.Byte();
            if (byTrack > 1) throw new ReplayFormatException("The replay's resets are damaged.");
            var p = new Vector3(r.Float(), r.Float(), r.Float());
            var q = new Quaternion(r.Float(), r.Float(), r.Float(), r.Float());
            if (!float.IsFinite(p.X + p.Y + p.Z) || Math.Abs(p.Length()) > 100_000f || !float.IsFinite(q.Length()) || Math.Abs(q.Length() - 1f) > 1e-3f)
                throw new ReplayFormatException($"The reset before step {at} puts the car nowhere on the track.");
            resets[i] = new ReplayReset(at, p, q, byTrack == 1);
        }
        return new ReplayDriver { Car = car, Steps = ReadRuns(ref r, steps), Resets = resets, StartStep = start, Checkpoints = checkpoints, LapSteps = laps };
    }

    static int[] ReadMarks(ref Reader r, int steps, string what)
    {
        int n = r.Var(MaxMarks, what + " count");
        var marks = new int[n];
        int at = 0;
        for (int i = 0; i < n; i++)
        {
            at += r.Var(steps, what + " step");
            if (at > steps) throw new ReplayFormatException($"A {what} lies after the replay's end.");
            marks[i] = at;
        }
        return marks;
    }

    static StepControls[] ReadRuns(ref Reader r, int count)
    {
        var steps = new StepControls[count];
        var s = new StepControls(0f, 0f, 0f, 0f, false);
        for (int i = 0; i < count;)
        {
            int run = r.Var(count - i, "run length");
            if (run < 1) throw new ReplayFormatException("The replay's controls are damaged.");
            int mask = r.Byte();
            if (mask > 31) throw new ReplayFormatException("The replay's controls are damaged.");
            s = new StepControls(
                (mask & 1) != 0 ? r.Float() : s.Throttle,
                (mask & 2) != 0 ? r.Float() : s.Brake,
                (mask & 4) != 0 ? r.Float() : s.Steer,
                (mask & 8) != 0 ? r.Float() : s.Handbrake,
                (mask & 16) != 0);
            if (!Possible(s)) throw new ReplayFormatException($"Step {i} asks the car for controls no player can give.");
            steps.AsSpan(i, run).Fill(s);
            i += run;
        }
        return steps;
    }

    // Pedals and handbrake 0..1, steering -1..1, and a car without control idles whatever was pressed.
    static bool Possible(StepControls s)
        => s.Control
            ? s.Throttle is >= 0f and <= 1f && s.Brake is >= 0f and <= 1f && s.Steer is >= -1f and <= 1f && s.Handbrake is >= 0f and <= 1f
            : s == StepControls.Idle;

    sealed class Writer
    {
        readonly MemoryStream stream = new();
        public void Bytes(ReadOnlySpan<byte> b) => stream.Write(b);
        public void Byte(byte b) => stream.WriteByte(b);
        public void U16(int v)
        {
            Span<byte> b = stackalloc byte[2];
            BinaryPrimitives.WriteUInt16LittleEndian(b, (ushort)v);
            stream.Write(b);
        }
        public void I32(int v)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(b, v);
            stream.Write(b);
        }
        public void Float(float v)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteSingleLittleEndian(b, v);
            stream.Write(b);
        }
        public void Var(int v) => VarU(checked((uint)v));
        public void Signed(int v) => VarU((uint)(v << 1) ^ (uint)(v >> 31));
        void VarU(uint u)
        {
            while (u >= 0x80) { stream.WriteByte((byte)(u | 0x80)); u >>= 7; }
            stream.WriteByte((byte)u);
        }
        public void String(string s)
        {
            var b = Encoding.UTF8.GetBytes(s);
            Var(b.Length);
            stream.Write(b);
        }
        public byte[] ToArray() => stream.ToArray();
    }

    ref struct Reader(ReadOnlySpan<byte> bytes)
    {
        readonly ReadOnlySpan<byte> data = bytes;
        int at;

        public readonly bool AtEnd => at == data.Length;

        ReadOnlySpan<byte> Take(int n)
        {
            if (n > data.Length - at) throw new ReplayFormatException("The replay ends too soon: it is cut short or damaged.");
            var s = data.Slice(at, n);
            at += n;
            return s;
        }

        public void Skip(int n) => Take(n);
        public byte Byte() => Take(1)[0];
        public int U16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        public int I32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

        /// <summary>A variable-length integer no larger than <paramref name="max"/>.</summary>
        public int Var(int max, string what)
        {
            uint v = VarU(what);
            if (v > (uint)max) throw new ReplayFormatException($"The replay's {what} ({v}) is out of range.");
            return (int)v;
        }

        public int Signed()
        {
            uint v = VarU("seed");
            return (int)(v >> 1) ^ -(int)(v & 1);
        }

        uint VarU(string what)
        {
            uint v = 0;
            for (int shift = 0; ; shift += 7)
            {
                byte b = Byte();
                // Five bytes at most, the fifth carrying the top four bits only.
                if (shift == 28 && b > 0x0f) throw new ReplayFormatException($"The replay's {what} is damaged.");
                v |= (uint)(b & 0x7f) << shift;
                if (b < 0x80) return v;
            }
        }

        public string String(int maxBytes)
        {
            int n = Var(maxBytes, "name length");
            try { return new UTF8Encoding(false, true).GetString(Take(n)); }
            catch (ArgumentException) { throw new ReplayFormatException("The replay's name is not text."); }
        }
    }
}
