-- One coin spent per request by the benchmark account.
wrk.method = "POST"
wrk.headers["Content-Type"] = "application/x-www-form-urlencoded"
wrk.body = "mode=consume_coin&uid=bench-account-1&service=briarhall&coin=1"
