#!/usr/bin/env python3
"""Floods and outages against one shared-mode node, on loopback only, each bounded in count and time.

  python3 bench/leaderboard-attack.py [--dll PATH] [--cores 0-3] SCENARIO...

Scenarios (each starts its own PostgreSQL, Redis and node, and stops them at the end):
  made-up-tokens  20,000 uploads with random well-formed tokens from one address: statuses, rate keys left in Redis
  full-redis      Redis at maxmemory with noeviction: registrations with the default limits and with none
  window-edge     registrations from one address for 3 s across a minute's edge (waits for it)
  many-addresses  500 registrations from 50 loopback addresses; 50 from one IPv6 /64 through a trusted proxy
  pg-outage       PostgreSQL stopped for 8 s under a flood of uploads: bytes the node logged meanwhile
  redis-memory    Redis memory per player at 100,000 players (world, country, this week)
  limited-uploads /user/update with the limits counted (a limit never reached) against 1,000 players
                  (the bench harness: dotnet build -c Release bench/GermGuard.Leaderboard.Bench first)
Prints one line per figure. Needs redis-server, redis-cli and the machine's PostgreSQL (tools/test-servers.sh).
"""
import argparse, collections, http.client, json, os, random, secrets, shutil, socket, subprocess, sys, tempfile, threading, time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
API = "/leaderboard/api"


def free_port():
    with socket.socket() as s:
        s.bind(("127.0.0.1", 0))
        return s.getsockname()[1]


class Servers:
    """tools/test-servers.sh in a folder of its own."""

    def __init__(self):
        self.dir = tempfile.mkdtemp(prefix="gg-attack-")
        os.chmod(self.dir, 0o755)
        out = subprocess.run([os.path.join(ROOT, "tools/test-servers.sh"), "start", self.dir + "/run"], check=True,
                             capture_output=True, text=True).stdout
        env = dict(line.split(" ", 1)[1].split("=", 1) for line in out.splitlines() if line.startswith("export "))
        self.postgres = env["GERMGUARD_TEST_POSTGRES"].strip("'")
        self.redis = env["GERMGUARD_TEST_REDIS"].strip("'")
        self.pg_bin = env["GERMGUARD_TEST_PG_BIN"].strip("'")
        self.redis_port = int(self.redis.split(":")[1])

    def pg_ctl(self, *args):
        cmd = [self.pg_bin + "/pg_ctl", "-D", self.dir + "/run/pg", *args]
        if os.getuid() == 0:
            cmd = ["runuser", "-u", "postgres", "--"] + cmd
        subprocess.run(cmd, check=True, capture_output=True)

    def pg_stop(self):
        self.pg_ctl("-m", "immediate", "-w", "stop")

    def pg_start(self):
        port = self.postgres.split("Port=")[1].split(";")[0]
        self.pg_ctl("-l", self.dir + "/run/pg.log", "-w", "-o",
                    f"-c listen_addresses=127.0.0.1 -p {port} -k {self.dir}/run -c max_connections=300 -c fsync=off", "start")

    def redis_cli(self, *args, port=None):
        return subprocess.run(["redis-cli", "-p", str(port or self.redis_port), *args], check=True, capture_output=True, text=True).stdout

    def stop(self):
        subprocess.run([os.path.join(ROOT, "tools/test-servers.sh"), "stop", self.dir + "/run"], capture_output=True)
        shutil.rmtree(self.dir, ignore_errors=True)


class Node:
    def __init__(self, dll, cores, postgres, redis, *more):
        self.port = free_port()
        self.log = tempfile.NamedTemporaryFile(prefix="gg-node-", suffix=".log", delete=False)
        cmd = ["dotnet", dll, "--urls", f"http://127.0.0.1:{self.port}", "--postgres", postgres, "--redis", redis,
               "--fair-play", "false", *more]
        if cores:
            cmd = ["taskset", "-c", cores] + cmd
        self.process = subprocess.Popen(cmd, stdout=self.log, stderr=subprocess.STDOUT)
        for _ in range(300):
            try:
                if request(self.port, "GET", "/datetime")[0] == 200:
                    return
            except OSError:
                pass
            time.sleep(0.1)
        raise SystemExit("the node did not start: " + self.log.name)

    def log_bytes(self):
        return os.path.getsize(self.log.name)

    def stop(self):
        self.process.terminate()
        self.process.wait(10)
        os.unlink(self.log.name)


def request(port, method, path, form=None, token=None, headers=None, conn=None, source=None):
    own = conn is None
    if own:
        conn = http.client.HTTPConnection("127.0.0.1", port, timeout=10, source_address=(source, 0) if source else None)
    h = dict(headers or {})
    if token:
        h["Authorization"] = "Bearer " + token
    body = None
    if form is not None:
        body = "&".join(f"{k}={v}" for k, v in form.items())
        h["Content-Type"] = "application/x-www-form-urlencoded"
    conn.request(method, API + path, body=body, headers=h)
    reply = conn.getresponse()
    data = reply.read()
    if own:
        conn.close()
    return reply.status, data


def create(port, name, score=0, **kw):
    status, body = request(port, "POST", "/user/create", {"username": name, "flag": "1", "score": str(score)}, **kw)
    return status, (json.loads(body).get("token") if status == 200 else None)


def flood(port, count, threads, make, seconds=None):
    """count requests from `threads` keep-alive connections; make(i) -> (method, path, form, token, headers)."""
    statuses = collections.Counter()
    lock = threading.Lock()
    next_i = iter(range(count))
    stop_at = time.time() + seconds if seconds else None

    def worker():
        conn = http.client.HTTPConnection("127.0.0.1", port, timeout=10)
        while True:
            with lock:
                i = next(next_i, None)
            if i is None or (stop_at and time.time() > stop_at):
                break
            method, path, form, token, headers = make(i)
            try:
                status, _ = request(port, method, path, form, token, headers, conn=conn)
            except (OSError, http.client.HTTPException):
                conn.close()
                conn = http.client.HTTPConnection("127.0.0.1", port, timeout=10)
                status = "error"
            with lock:
                statuses[status] += 1
        conn.close()

    started = time.time()
    pool = [threading.Thread(target=worker) for _ in range(threads)]
    for t in pool:
        t.start()
    for t in pool:
        t.join()
    return dict(statuses), time.time() - started


def made_up_tokens(args, servers):
    node = Node(args.dll, args.cores, servers.postgres, servers.redis)
    try:
        statuses, took = flood(node.port, 20_000, 8,
                               lambda i: ("POST", "/user/update", {"score": "9"}, secrets.token_urlsafe(32), None))
        keys = servers.redis_cli("--scan", "--pattern", "germguard:board:rate:*").split()
        size = servers.redis_cli("MEMORY", "USAGE", keys[0]).strip() if keys else "-"
        print(f"made-up tokens: 20000 uploads in {took:.1f} s: {statuses}; rate keys in Redis: {len(keys)} (one: {size} bytes)")
    finally:
        node.stop()


def fill_redis(port):
    """Big values first, then ever smaller ones, each size on a connection of its own: a connection's
    own buffer counts as used memory, and Redis refuses a write whose bytes do not fit."""
    n = 0
    for size in (256 * 1024, 16 * 1024, 1024, 64, 1):
        sock = socket.create_connection(("127.0.0.1", port))
        while True:
            value = b"x" * size
            key = b"filler:%d" % n
            n += 1
            sock.sendall(b"*3\r\n$3\r\nSET\r\n$%d\r\n%s\r\n$%d\r\n%s\r\n" % (len(key), key, len(value), value))
            if sock.recv(1000).startswith(b"-OOM"):
                break
        sock.close()


def full_redis(args, servers):
    port = free_port()
    redis = subprocess.Popen(["redis-server", "--port", str(port), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no",
                              "--maxmemory", "16mb", "--maxmemory-policy", "noeviction"], stdout=subprocess.DEVNULL)
    time.sleep(0.5)
    try:
        for label, more in (("default limits", []), ("--create-limit 0", ["--create-limit", "0"])):
            subprocess.run(["redis-cli", "-p", str(port), "FLUSHALL"], capture_output=True)
            node = Node(args.dll, args.cores, servers.postgres, f"127.0.0.1:{port}", "--redis-prefix", f"full{len(more)}:", *more)
            try:
                fill_redis(port)
                prefix = label.replace(" ", "")[:6]
                statuses = collections.Counter(create(node.port, f"{prefix}{i}")[0] for i in range(200 if more else 9))
                taken = collections.Counter(create(node.port, f"{prefix}{i}")[0] for i in range(200 if more else 9)) if more else {}
                print(f"full Redis, {label}: registrations {dict(statuses)}" + (f"; the same names again: {dict(taken)}" if more else ""))
            finally:
                node.stop()
    finally:
        redis.terminate()
        redis.wait()


def window_edge(args, servers):
    node = Node(args.dll, args.cores, servers.postgres, servers.redis)
    try:
        now = time.time()
        wait = (58.5 - now % 60) % 60
        time.sleep(wait)
        statuses = collections.Counter()
        started = time.time()
        i = 0
        while time.time() - started < 3:
            statuses[create(node.port, f"edge{i}")[0]] += 1
            i += 1
            time.sleep(0.05)
        print(f"window edge: registrations from one address in 3 s across a minute's edge: {dict(statuses)}")
    finally:
        node.stop()


def many_addresses(args, servers):
    node = Node(args.dll, args.cores, servers.postgres, servers.redis, "--trusted-proxy", "127.0.0.1")
    try:
        statuses = collections.Counter()
        for a in range(50):
            for i in range(10):
                statuses[create(node.port, f"m{a}x{i}", source=f"127.0.3.{a + 1}")[0]] += 1
        print(f"50 loopback addresses, 10 registrations each: {dict(statuses)}")
        statuses = collections.Counter()
        for i in range(50):
            address = "2001:db8:1:2:%x:%x:%x:%x" % tuple(random.getrandbits(16) for _ in range(4))
            statuses[create(node.port, f"v6x{i}", headers={"X-Forwarded-For": address})[0]] += 1
        print(f"one IPv6 /64, 50 addresses in it (X-Forwarded-For from the trusted proxy): {dict(statuses)}")
        statuses = collections.Counter()
        for i in range(50):
            address = "2001:db8:2:%x::1" % i
            statuses[create(node.port, f"v6y{i}", headers={"X-Forwarded-For": address})[0]] += 1
        print(f"50 IPv6 /64s, one address in each (X-Forwarded-For from the trusted proxy): {dict(statuses)}")
    finally:
        node.stop()


def pg_outage(args, servers):
    for label, more in (("request log on", []), ("--request-log false", ["--request-log", "false"])):
        node = Node(args.dll, args.cores, servers.postgres, servers.redis, "--create-limit", "0", "--update-limit", "0", *more)
        try:
            time.sleep(1)
            tokens = [create(node.port, f"o{len(more)}x{i}")[1] for i in range(8)]
            if None in tokens:
                raise SystemExit("registrations before the outage failed")
            before = node.log_bytes()
            servers.pg_stop()
            stopped = time.time()
            statuses, _ = flood(node.port, 10 ** 9, 8,
                                lambda i: ("POST", "/user/update", {"score": str(i + 1)}, tokens[i % len(tokens)], None), seconds=8)
            servers.pg_start()
            time.sleep(1.5)
            print(f"PostgreSQL stopped {time.time() - stopped - 1.5:.1f} s, {label}: uploads {statuses}; "
                  f"the node logged {node.log_bytes() - before} bytes meanwhile")
        finally:
            node.stop()


def redis_memory(args, servers):
    players = 100_000
    week = int(subprocess.run(["date", "-u", "+%G%V"], capture_output=True, text=True).stdout)
    node = Node(args.dll, args.cores, servers.postgres, servers.redis)
    node.stop()
    # Players straight into the record (the schema is the node's), then a fresh index built from it.
    conn = servers.postgres.replace(";", " ").replace("Host=", "host=").replace("Port=", "port=").replace(
        "Username=", "user=").replace("Database=", "dbname=")
    sql = f"""
        INSERT INTO players (username, name_key, flag, score, reached_seq, reached_at, created_at, token_hash)
        SELECT 'p' || i, 'p' || i, 1 + i % 79, i % 500, nextval('board_reached'), 0, 0, sha256(int8send(i))
        FROM generate_series(1, {players}) i;
        INSERT INTO week_scores (week, player_id, score, reached_seq, reached_at)
        SELECT {week}, id, score, nextval('board_reached'), 0 FROM players;
        UPDATE index_state SET generation = generation + 1;
    """
    psql = [servers.pg_bin + "/psql", conn, "-q", "-c", sql]
    subprocess.run(psql, check=True, capture_output=True)
    servers.redis_cli("FLUSHALL")
    base = int(servers.redis_cli("INFO", "memory").split("used_memory:")[1].split()[0])
    node = Node(args.dll, args.cores, servers.postgres, servers.redis)
    try:
        for _ in range(600):
            if request(node.port, "GET", "/top/100")[0] == 200:
                break
            time.sleep(0.1)
        used = int(servers.redis_cli("INFO", "memory").split("used_memory:")[1].split()[0])
        print(f"Redis at {players} players (each in the world, a country and this week): {used - base} bytes, "
              f"{(used - base) / players:.0f} bytes a player")
        parts = collections.Counter()
        for key in servers.redis_cli("--scan", "--pattern", "germguard:board:*").split():
            kind = key[len("germguard:board:"):].split(":")[0]
            parts[kind] += int(servers.redis_cli("MEMORY", "USAGE", key, "SAMPLES", "0").strip() or 0)
        print("  by key (MEMORY USAGE), bytes a player: " +
              ", ".join(f"{kind} {size / players:.0f}" for kind, size in parts.most_common()))
    finally:
        node.stop()


def limited_uploads(args, servers):
    node = Node(args.dll, args.cores, servers.postgres, servers.redis, "--create-limit", "0", "--update-limit", "1000000",
                "--request-log", "false")
    try:
        with tempfile.NamedTemporaryFile("w", suffix=".txt", delete=False) as tokens:
            for i in range(1000):
                tokens.write(create(node.port, f"u{i}")[1] + "\n")
        bench = os.path.join(ROOT, "bench/GermGuard.Leaderboard.Bench/bin/Release/net10.0/GermGuard.Leaderboard.Bench.dll")
        for run in range(2):
            out = subprocess.run(["taskset", "-c", args.load_cores, "dotnet", bench, "latency", "--base", f"http://127.0.0.1:{node.port}{API}",
                                  "--path", "/user/update", "--tokens", tokens.name, "--connections", "16", "--seconds", "5"],
                                 capture_output=True, text=True).stdout
            print(f"limited uploads, run {run + 1}: " + " ".join(out.split("\n")[:2]))
        os.unlink(tokens.name)
    finally:
        node.stop()


SCENARIOS = {"made-up-tokens": made_up_tokens, "full-redis": full_redis, "window-edge": window_edge,
             "many-addresses": many_addresses, "pg-outage": pg_outage, "redis-memory": redis_memory,
             "limited-uploads": limited_uploads}


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--dll", default=os.path.join(ROOT, "src/GermGuard.Leaderboard/bin/Release/net10.0/GermGuard.Leaderboard.dll"))
    parser.add_argument("--cores", default="", help="taskset cores for the node")
    parser.add_argument("--load-cores", default="12-13", help="taskset cores for wrk")
    parser.add_argument("scenarios", nargs="+", choices=sorted(SCENARIOS))
    args = parser.parse_args()
    for name in args.scenarios:
        servers = Servers()
        try:
            SCENARIOS[name](args, servers)
        finally:
            servers.stop()


if __name__ == "__main__":
    sys.exit(main())
