-- POST /user/update with a fresh best score every time: each request is a real write that also
-- changes the top of the list (the worst case for the list cache).
package.path = package.path .. ";" .. (os.getenv("LUA_DIR") or "bench/lua") .. "/?.lua"
local shared = require("tokens")
setup = shared.setup

local tokens, n, score

function init(args)
  tokens = shared.load(os.getenv("TOKENS"), tonumber(id), tonumber(os.getenv("THREADS")))
  score = 1000000 + tonumber(id) * 100000000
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
