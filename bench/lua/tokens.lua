-- Shared by the token scripts: each wrk thread loads the token file and takes its own slice,
-- so two threads never post for the same player.
local M = {}

local threads = {}
local counter = 0

function M.setup(thread)
  thread:set("id", counter)
  counter = counter + 1
  table.insert(threads, thread)
end

function M.load(path, id, count)
  local all = {}
  for line in io.lines(path) do all[#all + 1] = line end
  local per = math.floor(#all / count)
  local mine = {}
  for i = id * per + 1, (id + 1) * per do mine[#mine + 1] = all[i] end
  return mine
end

return M
