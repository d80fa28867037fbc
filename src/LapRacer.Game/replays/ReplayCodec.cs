/*
 * Turns a ReplayFile into bytes and back in one fixed field order without field tags, so each
 * writing helper and its reading twin must change together. Write appends through Writer; Read
 * walks the bytes once through Reader, whose position is the state the reading helpers share.
 * Values read early bound later ones: a driver's step count limits its marks, resets, powers, runs
 * and keyframes, and all drivers draw on one step budget. Both sides start the control channels
 * from the same neutral state.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using LapRacer.Game.Cars;
using LapRacer.Game.Tracks;
using LapRacer.Vehicles;

namespace LapRacer.Game.Replays;

/// <summary>
/// The replay file: "LRRP", the format version, the simulation version, then the race and each driver, numbers as
/// variable-length integers and controls as runs of equal steps that store only the channels that changed. The
/// reader takes untrusted bytes (files from friends, submissions to a server): every length and value is checked
/// before it is used and anything it cannot play is refused with the reason.
/// </summary>
public static class ReplayCodec
{
    /// <summary>
    /// Read accepts this number alone, so a change to the byte layout needs a new one.
    /// </summary>
    public const int FormatVersion = 1;
    /// <summary>No replay is larger; a server may set a smaller cap.</summary>
    public const int MaxFileBytes = 1 << 20;
    /// <summary>An hour at 50 steps a second, for one driver and for all of a file's drivers together.</summary>
    public const int MaxSteps = 180_000;
    /// <summary>
    /// The reader enforces these. MaxName counts UTF-8 bytes, not characters, and MaxDrivers also
    /// limits the opponents, to 7.
    /// </summary>
    const int MaxDrivers = 8, MaxName = 64, MaxMarks = 100_000, MaxResets = 10_000, MaxGears = 20, MaxWheels = 8, MaxDifficulty = 9, MaxPowers = 32;
    static ReadOnlySpan<byte> Magic => "LRRP"u8;

    /// <summary>
    /// Step lists must be in ascending order and counts not negative: a negative number or
    /// difference makes Var throw an OverflowException.
    /// </summary>
    public static byte[] Write(ReplayFile replay)
    {
        var w = new Writer();
        w.Bytes(Magic);
        // Both versions have a fixed width and stand before the data they govern, so Read can
        // refuse a foreign file before decoding the rest.
        w.U16(FormatVersion);
        w.I32(replay.SimulationVersion);
        w.Byte((byte)replay.Kind);
        // The seed may be negative, which Var refuses, so it goes through Signed.
        w.Signed(replay.Seed);
        w.Var(replay.Map);
        w.Var(replay.Laps);
        w.Var(replay.HandlingPreset);
        w.String(replay.PlayerName);
        if (replay.Kind == ReplayKind.Race) RaceSetup(w, replay.Race ?? new ReplayRaceSetup());
        w.Var(replay.Drivers.Count);
        foreach (var d in replay.Drivers)
        {
            w.Var(d.Car);
            w.Var(d.Steps.Count);
            // A StartStep of -1 means no start; adding one stores it as 0, since Var holds no
            // negatives. ReadDriver takes the one off again.
            w.Var(d.StartStep + 1);
            Marks(w, d.Checkpoints);
            Marks(w, d.LapSteps);
            w.Var(d.Resets.Count);
            // Resets are stored as distances from the one before: steps 100 and 250 become 100 and
            // 150.
            int last = 0;
            foreach (var r in d.Resets)
            {
                w.Var(r.Step - last);
                w.Byte(r.ByTrack ? (byte)1 : (byte)0);
                last = r.Step;
                foreach (var f in new[] { r.Position.X, r.Position.Y, r.Position.Z, r.Rotation.X, r.Rotation.Y, r.Rotation.Z, r.Rotation.W }) w.Float(f);
            }
            Runs(w, d.Steps);
            w.Var(d.Keyframes.Count);
            foreach (var k in d.Keyframes) Keyframe(w, k);
            // The reader makes the same test on the kind; if only one side read or wrote powers,
            // all that follows would be out of step.
            if (replay.Kind != ReplayKind.Race) continue;
            w.Var(d.Powers.Count);
            // Powers count their distances from step 0 again, not from the last reset.
            last = 0;
            foreach (var p in d.Powers)
            {
                w.Var(p.Step - last);
                w.Var(p.Slot);
                last = p.Step;
            }
        }
        return w.ToArray();
    }

    static void RaceSetup(Writer w, ReplayRaceSetup race)
    {
        w.Var(race.Opponents);
        w.Var(race.Difficulty);
        w.Byte(race.Damage ? (byte)1 : (byte)0);
        w.Var(race.StartPress + 1);
        Marks(w, race.Repairs);
        w.Var(race.Place);
    }

    /// <summary>
    /// ReadKeyframe picks these floats out by index, 13 being the shift timer and 14 the damage, so
    /// the order here is part of the format.
    /// </summary>
    static void Keyframe(Writer w, VehicleState k)
    {
        foreach (var f in new[] { k.Position.X, k.Position.Y, k.Position.Z, k.Rotation.X, k.Rotation.Y, k.Rotation.Z, k.Rotation.W,
            k.Velocity.X, k.Velocity.Y, k.Velocity.Z, k.AngularVelocity.X, k.AngularVelocity.Y, k.AngularVelocity.Z, k.ShiftTimer, k.Damage })
            w.Float(f);
        w.Var(k.Gear);
        w.Byte(k.Reversing ? (byte)1 : (byte)0);
        w.Var(k.WheelLengths.Length);
        for (int i = 0; i < k.WheelLengths.Length; i++)
        {
            w.Float(k.WheelLengths[i]);
            // WheelLengths sets the wheel count; a wheel without a steer value is written as 0,
            // which keeps the pairs whole.
            w.Float(i < k.WheelSteer.Length ? k.WheelSteer[i] : 0f);
        }
    }

    /// <summary>
    /// Writes the count, then each mark's distance from the one before: 100, 250, 250 becomes 3,
    /// then 100, 150, 0. Equal neighbours are allowed.
    /// </summary>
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

    // A run is one header byte (which channels changed, the control flag and, up to 7, the run's length; past that a
    // number follows), then one byte per changed channel.
    static void Runs(Writer w, IReadOnlyList<StepControls> steps)
    {
        // The first run is compared with neutral controls, as in ReadRuns, so it stores only the
        // channels that differ from them.
        var previous = Channels(Start);
        for (int i = 0; i < steps.Count;)
        {
            var s = steps[i];
            var now = Channels(s);
            // Only whole channel steps reach the file. Controls that do not survive the round trip
            // would come back different and change the drive, so they are refused here.
            if (StepControls.FromSteps(now[0], now[1], now[2], now[3], s.Control) != s) throw new ArgumentException($"Step {i} holds controls a car never drives with.", nameof(steps));
            int run = 1;
            while (i + run < steps.Count && steps[i + run] == s) run++;
            int mask = 0;
            for (int c = 0; c < 4; c++) if (now[c] != previous[c]) mask |= 1 << c;
            // Bits 0 to 3 are the mask, bit 4 the control flag, bits 5 to 7 the run length less
            // one. Three steps with only the throttle changed and control on give 1 + 16 + 64 =
            // 81. For 20 steps the top bits hold 7, and the next line adds 12.
            w.Byte((byte)(mask | (s.Control ? 16 : 0) | Math.Min(run - 1, 7) << 5));
            if (run > 7) w.Var(run - 8);
            // The bytes follow in channel order. A negative steer step wraps, so -5 is stored as
            // 251, and ReadRuns turns it back through sbyte.
            for (int c = 0; c < 4; c++) if ((mask & 1 << c) != 0) w.Byte((byte)now[c]);
            previous = now;
            i += run;
        }
    }

    // The fewest bytes a reset and a keyframe take: step, flag and pose; fifteen floats, gear, flag and wheel count.
    const int ResetBytes = 1 + 1 + 7 * 4, KeyframeBytes = 15 * 4 + 3;

    static readonly StepControls Start = StepControls.FromSteps(0, 0, 0, 0, false);

    /// <summary>
    /// The order is throttle, brake, steer, handbrake. It fixes the mask bits, and ReadRuns treats
    /// index 2 as the signed one.
    /// </summary>
    static int[] Channels(StepControls s) => [StepControls.Pedal(s.Throttle), StepControls.Pedal(s.Brake), StepControls.SteerStep(s.Steer), StepControls.Pedal(s.Handbrake)];

    /// <summary>
    /// Reads a replay file, taking no more of it than the largest replay: a file's size says nothing of a link to a
    /// device, which never ends. I/O faults are thrown as they are.
    /// </summary>
    public static ReplayFile ReadFile(string path)
    {
        using var stream = File.OpenRead(path);
        using var bytes = new MemoryStream();
        var chunk = new byte[16 * 1024];
        for (int n; (n = stream.Read(chunk)) > 0;)
        {
            bytes.Write(chunk, 0, n);
            // Checking after every chunk stops an endless stream once it is at most 16 KB past the
            // limit.
            if (bytes.Length > MaxFileBytes) throw new ReplayFormatException($"The file is larger than {MaxFileBytes / 1024} KB; no replay is.");
        }
        // GetBuffer returns the stream's whole backing array, which can be longer than what was
        // written, so it is cut to Length.
        return Read(bytes.GetBuffer().AsSpan(0, (int)bytes.Length));
    }

    /// <summary>Reads a replay of this build's simulation, or throws <see cref="ReplayFormatException"/> saying why not.</summary>
    public static ReplayFile Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxFileBytes) throw new ReplayFormatException($"The replay is {bytes.Length / 1024} KB; no replay is larger than {MaxFileBytes / 1024} KB.");
        var r = new Reader(bytes);
        // The length test comes first because slicing a shorter span would throw the wrong kind of
        // exception.
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic)) throw new ReplayFormatException("This is not a LapRacer replay.");
        r.Skip(Magic.Length);
        int format = r.U16();
        if (format != FormatVersion) throw new ReplayFormatException($"The replay is in format {format}; this build reads format {FormatVersion}.");
        int simulation = r.I32();
        if (simulation != SimulationVersion.Current)
            throw new ReplayFormatException($"The replay was recorded with simulation version {simulation}; this build races with version {SimulationVersion.Current} and would not drive it the same way.");
        var kind = (ReplayKind)r.Byte();
        // The cast above accepts any byte, so the value is checked before it decides which fields
        // follow.
        if (kind is not (ReplayKind.TimeTrial or ReplayKind.Race)) throw new ReplayFormatException($"Unknown kind of race {(int)kind}.");
        int seed = r.Signed();
        int map = r.Var(TrackCatalog.Count - 1, "track");
        int laps = r.Var(99, "lap count");
        if (laps < 1) throw new ReplayFormatException("The race has no laps.");
        int handling = r.Var(3, "handling");
        string name = r.String(MaxName);
        var race = kind == ReplayKind.Race ? ReadRaceSetup(ref r) : null;
        int count = r.Var(MaxDrivers, "driver count");
        if (count < 1) throw new ReplayFormatException("The replay has no driver.");
        var drivers = new ReplayDriver[count];
        // What one driver uses is taken from the next: after 100,000 steps, 80,000 are left for
        // all the others.
        int budget = MaxSteps;
        for (int d = 0; d < count; d++)
        {
            drivers[d] = ReadDriver(ref r, kind, budget);
            budget -= drivers[d].Steps.Count;
        }
        if (!r.AtEnd) throw new ReplayFormatException("The replay has bytes after its end.");
        // Presses are held to the first driver's steps. One equal to the step count passes, as a
        // press is numbered by the steps recorded before it; a StartPress of -1 passes too.
        if (race is not null && race.StartPress > drivers[0].Steps.Count || race?.Repairs.Any(s => s > drivers[0].Steps.Count) == true)
            throw new ReplayFormatException("The replay presses a button after its end.");
        return new ReplayFile { SimulationVersion = simulation, Kind = kind, Seed = seed, Map = map, Laps = laps, HandlingPreset = handling, PlayerName = name, Drivers = drivers, Race = race };
    }

    static ReplayRaceSetup ReadRaceSetup(ref Reader r)
    {
        int opponents = r.Var(MaxDrivers - 1, "opponent count");
        int difficulty = r.Var(MaxDifficulty, "difficulty");
        int damage = r.Byte();
        if (damage > 1) throw new ReplayFormatException("The replay's damage setting is damaged.");
        // Stored one higher, so the result runs from -1 to MaxSteps. The drivers are not read yet,
        // so Read later holds the presses to the real step count.
        int start = r.Var(MaxSteps + 1, "start press") - 1;
        var repairs = ReadMarks(ref r, MaxSteps, "repair");
        // Places run to opponents + 1: with 3 opponents the last is 4. RaceRecording gives 0 when
        // the player is not in the ranking.
        int place = r.Var(opponents + 1, "place");
        return new ReplayRaceSetup { Opponents = opponents, Difficulty = difficulty, Damage = damage == 1, StartPress = start, Repairs = repairs, Place = place };
    }

    // Runs make long drives small, so steps are held to what is left of the file's hour; every other count is held
    // to the bytes left, so a length header never allocates more than the file could fill.
    static ReplayDriver ReadDriver(ref Reader r, ReplayKind kind, int stepBudget)
    {
        int car = r.Var(CarCatalog.All.Count - 1, "car");
        int steps = r.Var(stepBudget, "step count");
        // Taking one off leaves -1 for no start, or a step from 0 to steps - 1.
        int start = r.Var(steps, "start step") - 1;
        var checkpoints = ReadMarks(ref r, steps, "checkpoint");
        var laps = ReadMarks(ref r, steps, "lap");
        // Marks come back in ascending order, so testing the first is enough. A checkpoint may
        // fall on the start step itself, but a lap must end later.
        if ((checkpoints.Length > 0 || laps.Length > 0) && (start < 0 || (checkpoints.Length > 0 && checkpoints[0] < start) || (laps.Length > 0 && laps[0] <= start)))
            throw new ReplayFormatException("The replay marks a checkpoint or lap before the start.");
        int resetCount = r.Count(MaxResets, ResetBytes, "reset count");
        var resets = new ReplayReset[resetCount];
        int at = 0;
        for (int i = 0; i < resetCount; i++)
        {
            at += r.Var(steps, "reset step");
            // A reset may lie exactly at the end, unlike a power, which needs a step to act on.
            // Checking on every round also keeps the sum far from overflow.
            if (at > steps) throw new ReplayFormatException("A reset lies after the replay's end.");
            int byTrack = r.Byte();
            if (byTrack > 1) throw new ReplayFormatException("The replay's resets are damaged.");
            var p = new Vector3(r.Float(), r.Float(), r.Float());
            var q = new Quaternion(r.Float(), r.Float(), r.Float(), r.Float());
            // Comparisons with NaN are false, so the finite tests are needed beside the range
            // tests. The rotation must have a length within 0.001 of 1.
            if (!float.IsFinite(p.X + p.Y + p.Z) || Math.Abs(p.Length()) > 100_000f || !float.IsFinite(q.Length()) || Math.Abs(q.Length() - 1f) > 1e-3f)
                throw new ReplayFormatException($"The reset before step {at} puts the car nowhere on the track.");
            resets[i] = new ReplayReset(at, p, q, byTrack == 1);
        }
        var controls = ReadRuns(ref r, steps);
        // Allows one keyframe at the start and one for each full KeyframeSteps after it; a drive
        // that never started may hold none.
        int keyCount = r.Count(start < 0 ? 0 : (steps - start) / ReplayDriver.KeyframeSteps + 1, KeyframeBytes, "keyframe count");
        var keyframes = new VehicleState[keyCount];
        for (int i = 0; i < keyCount; i++) keyframes[i] = ReadKeyframe(ref r);
        var powers = kind == ReplayKind.Race ? ReadPowers(ref r, steps) : [];
        return new ReplayDriver { Car = car, Steps = controls, Resets = resets, StartStep = start, Checkpoints = checkpoints, LapSteps = laps, Keyframes = keyframes, Powers = powers };
    }

    static ReplayPower[] ReadPowers(ref Reader r, int steps)
    {
        // A power takes at least two bytes, one for its step and one for its slot.
        var powers = new ReplayPower[r.Count(MaxMarks, 2, "power count")];
        int at = 0;
        for (int i = 0; i < powers.Length; i++)
        {
            at += r.Var(steps, "power step");
            if (at >= steps) throw new ReplayFormatException("A power lies after the replay's end.");
            int slot = r.Var(MaxPowers, "power");
            if (slot < 1) throw new ReplayFormatException("The replay fires no power.");
            powers[i] = new ReplayPower(at, slot);
        }
        return powers;
    }

    static VehicleState ReadKeyframe(ref Reader r)
    {
        Span<float> f = stackalloc float[15];
        for (int i = 0; i < f.Length; i++)
        {
            f[i] = r.Float();
            if (!float.IsFinite(f[i]) || Math.Abs(f[i]) > 100_000f) throw new ReplayFormatException("A keyframe of the replay is damaged.");
        }
        var rotation = new Quaternion(f[3], f[4], f[5], f[6]);
        // The fifteen floats are already known to be finite here, so plain range tests are enough.
        if (Math.Abs(rotation.Length() - 1f) > 1e-3f || f[14] is < 0f or > 1f) throw new ReplayFormatException("A keyframe of the replay is damaged.");
        int gear = r.Var(MaxGears, "gear");
        int reversing = r.Byte();
        if (reversing > 1) throw new ReplayFormatException("A keyframe of the replay is damaged.");
        int wheels = r.Var(MaxWheels, "wheel count");
        var lengths = new float[wheels];
        var steer = new float[wheels];
        for (int i = 0; i < wheels; i++)
        {
            lengths[i] = r.Float();
            steer[i] = r.Float();
            if (!float.IsFinite(lengths[i]) || !float.IsFinite(steer[i]) || Math.Abs(lengths[i]) > 10f || Math.Abs(steer[i]) > 90f)
                throw new ReplayFormatException("A keyframe of the replay is damaged.");
        }
        return new VehicleState(new Vector3(f[0], f[1], f[2]), rotation, new Vector3(f[7], f[8], f[9]), new Vector3(f[10], f[11], f[12]),
            gear, f[13], reversing == 1, f[14], lengths, steer);
    }

    static int[] ReadMarks(ref Reader r, int steps, string what)
    {
        int n = r.Count(MaxMarks, 1, what + " count");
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
        // Long runs take few bytes, so this size is bounded by the step budget and not by the
        // bytes left.
        var steps = new StepControls[count];
        // Channel values carry over from run to run: a channel whose bit is not set keeps its last
        // value.
        var c = Channels(Start);
        for (int i = 0; i < count;)
        {
            int header = r.Byte();
            int run = (header >> 5) + 1;
            // Top bits of 7 mean eight steps or more, with the rest in a number. With 20 steps
            // left that number may be at most 12. The floor of 0 keeps the limit from going
            // negative, which Var would take for a huge one.
            if (run == 8) run += r.Var(count - i - 8 < 0 ? 0 : count - i - 8, "run length");
            if (run > count - i) throw new ReplayFormatException("The replay's controls run past its end.");
            for (int k = 0; k < 4; k++)
                if ((header & 1 << k) != 0) c[k] = k == 2 ? (sbyte)r.Byte() : r.Byte();
            var s = StepControls.FromSteps(c[0], c[1], c[2], c[3], (header & 16) != 0);
            // A signed byte reaches -128, one past the lowest steer step allowed. Without control,
            // the step must equal Idle.
            if (c[2] < -127 || (!s.Control && s != StepControls.Idle)) throw new ReplayFormatException($"Step {i} asks the car for controls no player can give.");
            steps.AsSpan(i, run).Fill(s);
            i += run;
        }
        return steps;
    }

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
        /// <summary>
        /// Folds the sign into the lowest bit so small negatives stay short: 0, -1, 1, -2 become 0,
        /// 1, 2, 3.
        /// </summary>
        public void Signed(int v) => VarU((uint)(v << 1) ^ (uint)(v >> 31));
        void VarU(uint u)
        {
            // Seven bits a byte, lowest first, with the top bit set while more follow: 300 becomes
            // 0xAC, 0x02.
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

    /// <summary>
    /// Helpers must take this struct by ref: a copy would advance its own position and leave the
    /// caller's behind.
    /// </summary>
    ref struct Reader(ReadOnlySpan<byte> bytes)
    {
        readonly ReadOnlySpan<byte> data = bytes;
        int at;

        public readonly bool AtEnd => at == data.Length;

        ReadOnlySpan<byte> Take(int n)
        {
            // Every read passes through here, so running out of bytes is refused in this one
            // place. Comparing with the bytes left avoids a sum that could overflow.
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

        /// <summary>A count of items of at least <paramref name="bytesEach"/> bytes each, no more than the bytes left hold.</summary>
        public int Count(int max, int bytesEach, string what)
        {
            int n = Var(max, what);
            // With 100 bytes left and 30 for each item, at most 3 are accepted. Dividing avoids
            // overflow in a product, and callers allocate only after this test.
            if (n > (data.Length - at) / bytesEach) throw new ReplayFormatException($"The replay's {what} ({n}) is more than its bytes hold.");
            return n;
        }

        /// <summary>A variable-length integer no larger than <paramref name="max"/>.</summary>
        public int Var(int max, string what)
        {
            uint v = VarU(what);
            // Compared unsigned, so a value above int.MaxValue is refused before the cast could
            // make it negative. The limit itself must not be negative.
            if (v > (uint)max) throw new ReplayFormatException($"The replay's {what} ({v}) is out of range.");
            return (int)v;
        }

        public int Signed()
        {
            uint v = VarU("seed");
            // Undoes Writer.Signed: 3 gives 1 ^ -1, which is -2.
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
                // Puts each group of seven bits above the last: 0xAC, 0x02 gives 44 + 256 = 300.
                v |= (uint)(b & 0x7f) << shift;
                if (b < 0x80) return v;
            }
        }

        public string String(int maxBytes)
        {
            int n = Var(maxBytes, "name length");
            // The second argument makes invalid UTF-8 throw instead of being replaced, and the
            // catch turns that into the reader's own exception.
            try { return new UTF8Encoding(false, true).GetString(Take(n)); }
            catch (ArgumentException) { throw new ReplayFormatException("The replay's name is not text."); }
        }
    }
}
