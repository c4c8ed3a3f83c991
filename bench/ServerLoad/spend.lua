-- One coin spent per request. ACCOUNTS (an environment variable) > 1 spreads the spends over that
-- many accounts, as players spend their own coins; 1 puts them all on one account, the worst case.
local prefix = os.getenv("BENCH_PREFIX") or "bench"
local accounts = tonumber(os.getenv("ACCOUNTS") or "1")
-- OFFSET skips the first accounts (kept for another load of the same round).
local offset = tonumber(os.getenv("OFFSET") or "0")
local n = 0
wrk.method = "POST"
wrk.headers["Content-Type"] = "application/x-www-form-urlencoded"

request = function()
  n = n + 1
  local uid = prefix .. "-" .. ((n % accounts) + 1 + offset)
  return wrk.format(nil, nil, nil, "mode=consume_coin&uid=" .. uid .. "&service=briarhall&coin=1")
end
