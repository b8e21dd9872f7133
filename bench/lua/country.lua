-- GET /country/{flag}/top/100 for a random country each request.
function request()
  return wrk.format("GET", "/leaderboard/api/country/" .. math.random(1, 80) .. "/top/100")
end
