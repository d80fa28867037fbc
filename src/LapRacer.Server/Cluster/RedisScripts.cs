namespace LapRacer.Server.Cluster;

// The directory's changes, each one Lua script so that Redis runs it whole: no node ever sees half a change, and
// two nodes racing for the last slot of a room cannot both win. Keys: alive:<node> (expiring), nodes (every node
// seen), room:<region>:<NAME> (hash: node, host, port, count, max, joinable, track; the name's letters a to z in
// capitals, see RoomKey), open:<region> (names, as the rooms spell them, a random join may pick), hosted:<node>
// (region\x1Fname of its rooms). Scripts reach keys they build from their arguments, which a single Redis server
// allows (Redis Cluster would not).
static class RedisScripts
{
    /// <summary>KEYS: alive, nodes. ARGV: ttl ms, node. Returns 1 when the key had run out or never existed.</summary>
    public const string Heartbeat = """
        local was = redis.call('EXISTS', KEYS[1])
        redis.call('SET', KEYS[1], '1', 'PX', ARGV[1])
        redis.call('SADD', KEYS[2], ARGV[2])
        return 1 - was
        """;

    /// <summary>
    /// KEYS: room, open, hosted. ARGV: node, host, port, max, joinable, name, hosted member, alive prefix, count,
    /// restore, track. Returns 0 when a live node has a room of that name; a dead node's leftover gives way, and so does the
    /// node's own entry when it restores its rooms after Redis was out of reach.
    /// </summary>
    public const string Add = """
        local owner = redis.call('HGET', KEYS[1], 'node')
        if owner and redis.call('EXISTS', ARGV[8] .. owner) == 1 and not (ARGV[10] == '1' and owner == ARGV[1]) then return 0 end
        redis.call('DEL', KEYS[1])
        redis.call('HSET', KEYS[1], 'node', ARGV[1], 'host', ARGV[2], 'port', ARGV[3], 'count', ARGV[9], 'max', ARGV[4], 'joinable', ARGV[5], 'track', ARGV[11])
        redis.call('SADD', KEYS[3], ARGV[7])
        if ARGV[5] == '1' and tonumber(ARGV[9]) < tonumber(ARGV[4]) then redis.call('SADD', KEYS[2], ARGV[6]) else redis.call('SREM', KEYS[2], ARGV[6]) end
        return 1
        """;

    /// <summary>KEYS: room, open. ARGV: name. Takes a slot: 1, or 0 when the room is full or unknown.</summary>
    public const string Reserve = """
        local r = redis.call('HMGET', KEYS[1], 'count', 'max')
        if not r[1] then return 0 end
        local count, max = tonumber(r[1]) + 1, tonumber(r[2])
        if count > max then return 0 end
        redis.call('HSET', KEYS[1], 'count', count)
        if count >= max then redis.call('SREM', KEYS[2], ARGV[1]) end
        return 1
        """;

    /// <summary>KEYS: room, open. ARGV: name.</summary>
    public const string Release = """
        local r = redis.call('HMGET', KEYS[1], 'count', 'max', 'joinable')
        if not r[1] then return 0 end
        local count = math.max(0, tonumber(r[1]) - 1)
        redis.call('HSET', KEYS[1], 'count', count)
        if r[3] == '1' and count < tonumber(r[2]) then redis.call('SADD', KEYS[2], ARGV[1]) end
        return 1
        """;

    /// <summary>KEYS: room, open. ARGV: name, joinable.</summary>
    public const string SetJoinable = """
        local r = redis.call('HMGET', KEYS[1], 'count', 'max')
        if not r[1] then return 0 end
        redis.call('HSET', KEYS[1], 'joinable', ARGV[2])
        if ARGV[2] == '1' and tonumber(r[1]) < tonumber(r[2]) then redis.call('SADD', KEYS[2], ARGV[1]) else redis.call('SREM', KEYS[2], ARGV[1]) end
        return 1
        """;

    /// <summary>KEYS: room. ARGV: track.</summary>
    public const string SetTrack = """
        if redis.call('EXISTS', KEYS[1]) == 0 then return 0 end
        redis.call('HSET', KEYS[1], 'track', ARGV[1])
        return 1
        """;

    /// <summary>
    /// KEYS: open. ARGV: room prefix with region, alive prefix, max. Returns up to max {name, count, max, track} of
    /// joinable rooms with a free slot on live nodes, from a sample of the open names so a big region costs no more.
    /// </summary>
    public const string ListOpen = """
        local out = {}
        for _, name in ipairs(redis.call('SRANDMEMBER', KEYS[1], 64)) do
          local r = redis.call('HMGET', ARGV[1] .. string.upper(name), 'node', 'count', 'max', 'joinable', 'track')
          if r[1] and redis.call('EXISTS', ARGV[2] .. r[1]) == 1 and r[4] == '1' and tonumber(r[2]) < tonumber(r[3]) then
            table.insert(out, {name, tonumber(r[2]), tonumber(r[3]), tonumber(r[5] or '-1')})
            if #out >= tonumber(ARGV[3]) then break end
          end
        end
        return out
        """;

    /// <summary>KEYS: room, open. ARGV: name, hosted prefix, hosted member, node. Leaves another node's room of that name alone.</summary>
    public const string Remove = """
        local node = redis.call('HGET', KEYS[1], 'node')
        if node and node ~= ARGV[4] then return 0 end
        redis.call('DEL', KEYS[1])
        redis.call('SREM', KEYS[2], ARGV[1])
        if node then redis.call('SREM', ARGV[2] .. node, ARGV[3]) end
        return 1
        """;

    /// <summary>KEYS: room. ARGV: alive prefix. Returns {node, host, port} of a room on a live node, or nil.</summary>
    public const string Find = """
        local r = redis.call('HMGET', KEYS[1], 'node', 'host', 'port')
        if not r[1] or redis.call('EXISTS', ARGV[1] .. r[1]) == 0 then return false end
        return r
        """;

    /// <summary>
    /// KEYS: open. ARGV: room prefix with region, alive prefix. Returns {name, node, host, port} of a joinable room
    /// with a free slot on a live node, or nil; names whose room or node is gone are dropped on the way.
    /// </summary>
    public const string FindJoinable = """
        for _, name in ipairs(redis.call('SRANDMEMBER', KEYS[1], 16)) do
          local r = redis.call('HMGET', ARGV[1] .. string.upper(name), 'node', 'host', 'port', 'count', 'max', 'joinable')
          if not r[1] or redis.call('EXISTS', ARGV[2] .. r[1]) == 0 then
            redis.call('SREM', KEYS[1], name)
          elseif r[6] == '1' and tonumber(r[4]) < tonumber(r[5]) then
            return {name, r[1], r[2], r[3]}
          end
        end
        return false
        """;

    /// <summary>
    /// KEYS: hosted, nodes, alive. ARGV: node, room prefix, open prefix, force. Removes every room of a node whose
    /// heartbeat stopped (or, with force, that is shutting down). Returns how many rooms went.
    /// </summary>
    public const string Purge = """
        if ARGV[4] ~= '1' and redis.call('EXISTS', KEYS[3]) == 1 then return 0 end
        local gone = 0
        for _, m in ipairs(redis.call('SMEMBERS', KEYS[1])) do
          local sep = string.find(m, '\31', 1, true)
          if sep then
            local region, name = string.sub(m, 1, sep - 1), string.sub(m, sep + 1)
            local key = ARGV[2] .. region .. ':' .. string.upper(name)
            if redis.call('HGET', key, 'node') == ARGV[1] then
              redis.call('DEL', key)
              redis.call('SREM', ARGV[3] .. region, name)
              gone = gone + 1
            end
          end
        end
        redis.call('DEL', KEYS[1], KEYS[3])
        redis.call('SREM', KEYS[2], ARGV[1])
        return gone
        """;
}
