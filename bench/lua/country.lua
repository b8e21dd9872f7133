-- GET /country/{flag}/top/100 for a random country each request (the game has countries 1 to 79).
function request()
  return wrk.format("GET", "/leaderboard/api/country/" .. math.random(1, 79) .. "/top/100")
end
