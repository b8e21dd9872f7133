-- Shared by the token scripts: each wrk thread loads the token file and takes its own slice,
-- so two threads never post for the same player. With several wrk processes at once (one per
-- node), PART (0-based) and PARTS give each process its own share of the slices too.
local M = {}

local threads = {}
local counter = 0

function M.setup(thread)
  thread:set("id", counter)
  counter = counter + 1
  table.insert(threads, thread)
end

function M.load(path, id, count)
  local part = tonumber(os.getenv("PART") or "0")
  local parts = tonumber(os.getenv("PARTS") or "1")
  local all = {}
  for line in io.lines(path) do all[#all + 1] = line end
  local slice = part * count + id
  local per = math.floor(#all / (count * parts))
  local mine = {}
  for i = slice * per + 1, (slice + 1) * per do mine[#mine + 1] = all[i] end
  return mine
end

return M
