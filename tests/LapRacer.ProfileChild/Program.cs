using System.Diagnostics;
using LapRacer.Engine;
using LapRacer.Game.Progression;
using Microsoft.Data.Sqlite;

// Child process of the profile tests.
//   compound <data dir> <operation> <row>: runs one compound coin operation on the player's store and kills
//     itself (SIGKILL, no clean-up) right after the batch's row <row> is written, before the commit.
//   hold-lock <db path>: takes the store's write lock, says "locked", and keeps it until a line arrives on stdin.
switch (args.ElementAtOrDefault(0))
{
    case "compound" when args.Length == 4 && int.TryParse(args[3], out var row):
        {
            using var host = new GameHost(args[1]);
            host.Prefs.BatchRowWritten = i =>
            {
                if (i == row) Process.GetCurrentProcess().Kill();
            };
            switch (args[2])
            {
                case "first-run": UserData.AddInitialValues(800); break;
                case "buy-car": UserData.BuyCar(3, 700); break;
                case "buy-map": UserData.UnlockLevel(2, 1500); break;
                case "double-reward": UserData.DoubleReward(620); break;
                default: Console.Error.WriteLine($"unknown operation {args[2]}"); return 2;
            }
            Console.WriteLine("done");
            return 0;
        }
    case "hold-lock" when args.Length == 2:
        {
            using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = args[1], Pooling = false }.ToString());
            db.Open();
            using (var begin = db.CreateCommand())
            {
                begin.CommandText = "BEGIN IMMEDIATE";
                begin.ExecuteNonQuery();
            }
            Console.WriteLine("locked");
            Console.ReadLine();
            using (var end = db.CreateCommand())
            {
                end.CommandText = "ROLLBACK";
                end.ExecuteNonQuery();
            }
            Console.WriteLine("released");
            return 0;
        }
    default:
        Console.Error.WriteLine("usage: LapRacer.ProfileChild compound <data dir> <operation> <row> | hold-lock <db path>");
        return 2;
}
