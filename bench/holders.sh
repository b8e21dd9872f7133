# Sourced by the load scripts: seed_holders DB gives a seeded SQLite board achievements to count.
# Holders for the shares: every player the first win, one in two ten levels, one in ten a hundred
# smashed, one in a thousand a hundred levels (rows the service reads once, at start).
seed_holders() { # db path
  python3 - "$1" <<'PY'
import sqlite3, sys
db = sqlite3.connect(sys.argv[1])
db.executescript("""
CREATE TABLE IF NOT EXISTS achievements (player_id INTEGER NOT NULL REFERENCES players (id), achievement TEXT NOT NULL,
  earned_on TEXT NOT NULL, PRIMARY KEY (player_id, achievement)) WITHOUT ROWID;
INSERT OR IGNORE INTO achievements SELECT id, 'first_win', '2027-01-01' FROM players;
INSERT OR IGNORE INTO achievements SELECT id, 'levels_10', '2027-01-02' FROM players WHERE id % 2 = 0;
INSERT OR IGNORE INTO achievements SELECT id, 'smash_100', '2027-01-02' FROM players WHERE id % 10 = 0;
INSERT OR IGNORE INTO achievements SELECT id, 'levels_100', '2027-01-03' FROM players WHERE id % 1000 = 0;
""")
db.commit()
print("holders seeded:", db.execute("SELECT COUNT(*) FROM achievements").fetchone()[0])
PY
}
