-- One save insert per request into an empty slot: BENCH_PREFIX-1, -2, ... are accounts with 15 owned
-- slots and none filled, made before the run; each wrk thread takes every THREADS-th of the slots, so
-- no two requests ask for the same slot.
local prefix = os.getenv("BENCH_PREFIX") or "bench-save"
local threads = tonumber(os.getenv("THREADS") or "1")
local counter = 0
local k = 0

function setup(thread)
  thread:set("id", counter)
  counter = counter + 1
end

wrk.method = "POST"
wrk.headers["Content-Type"] = "application/x-www-form-urlencoded"

request = function()
  local g = k * threads + (id or 0)
  k = k + 1
  local account = math.floor(g / 15) + 1
  return wrk.format(nil, nil, nil, "mode=insert&uid=" .. prefix .. "-" .. account .. "&slotIndex=" .. (g % 15) ..
    "&story=main&ch=1&ep=1&location=12&chName=%EC%B2%AB%EC%A7%B8+%ED%95%98%EB%A3%A8&curPlace=%EC%A0%95%EC%9B%90" ..
    "&curScript=%EC%95%88%EB%85%95%ED%95%98%EC%84%B8%EC%9A%94&curBg=bg_1&curSound=99&curSub=99&curCh=1" ..
    "&curClothes=A_1_p&curClothes2=&curClothes3=")
end
