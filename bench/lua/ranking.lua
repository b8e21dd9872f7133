-- GET /user/ranking for random seeded players.
package.path = package.path .. ";" .. (os.getenv("LUA_DIR") or "bench/lua") .. "/?.lua"
local shared = require("tokens")
setup = shared.setup

local tokens

function init(args)
  tokens = shared.load(os.getenv("TOKENS"), tonumber(id), tonumber(os.getenv("THREADS")))
  math.randomseed(tonumber(id) + 1)
end

function request()
  return wrk.format("GET", nil, { ["Authorization"] = "Bearer " .. tokens[math.random(#tokens)] })
end
