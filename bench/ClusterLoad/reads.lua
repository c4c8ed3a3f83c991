-- The balance query, spread over ACCOUNTS accounts BENCH_PREFIX-1, -2, ... (made before the run).
local prefix = os.getenv("BENCH_PREFIX") or "bench"
local accounts = tonumber(os.getenv("ACCOUNTS") or "1")
local n = 0

request = function()
  n = n + 1
  return wrk.format("GET", "/game/briarhall/_API/getuser.php?mode=getCoinInfo&service=briarhall&uid=" .. prefix .. "-" .. ((n % accounts) + 1))
end
