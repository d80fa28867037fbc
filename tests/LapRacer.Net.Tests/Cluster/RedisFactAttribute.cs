namespace LapRacer.Net.Tests.Cluster;

/// <summary>A test that needs a real redis-server; skipped, saying so, on a machine without one.</summary>
sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute()
    {
        if (RedisServerProcess.Binary is null)
            Skip = "redis-server is not installed (apt-get install redis-server): the cluster test needs a real one.";
    }
}

/// <summary>A table of tests that need a real redis-server; skipped like <see cref="RedisFactAttribute"/>.</summary>
sealed class RedisTheoryAttribute : TheoryAttribute
{
    public RedisTheoryAttribute()
    {
        if (RedisServerProcess.Binary is null)
            Skip = "redis-server is not installed (apt-get install redis-server): the test needs a real one.";
    }
}
