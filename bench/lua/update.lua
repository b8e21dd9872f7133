-- POST /user/update with a fresh best score every time: each request is a real write that also
-- changes the top of the list (the worst case for the list cache). The scores start at START,
-- which the load scripts set above the board's current top (bench/service.sh: next_score), so a
-- second run against the same board writes as much as the first; each thread posts only for its
-- own players, so each of its requests beats the last one of that player.
package.path = package.path .. ";" .. (os.getenv("LUA_DIR") or "bench/lua") .. "/?.lua"
local shared = require("tokens")
setup = shared.setup

local tokens, n, score

function init(args)
  tokens = shared.load(os.getenv("TOKENS"), tonumber(id), tonumber(os.getenv("THREADS")))
  score = tonumber(os.getenv("START") or "")
  if score == nil then
    error("START is not set: give the first score, above the board's top (START=$(next_score URL) from bench/service.sh)")
  end
  n = 0
end

function request()
  n = n + 1
  score = score + 1
  local token = tokens[(n % #tokens) + 1]
  return wrk.format("POST", nil, {
    ["Authorization"] = "Bearer " .. token,
    ["Content-Type"] = "application/x-www-form-urlencoded",
  }, "score=" .. score)
end
