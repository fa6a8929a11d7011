-- wrk script: posts one endpoint's form for each session in turn and counts the replies whose
-- return code is not 0. Arguments: path, extra form fields ("&Energy=-1"), sessions file ("user key" lines).
local threads = {}
local counter = 0

function setup(thread)
  thread:set("id", counter)
  counter = counter + 1
  table.insert(threads, thread)
end

function init(args)
  local path, fields, file = args[1], args[2], args[3]
  forms = {}
  for line in io.lines(file) do
    local user, key = line:match("^(%S+)%s+(%S+)$")
    local body = "User_ID=" .. user .. fields .. "&session_key=" .. key .. "&Platform=GooglePlay"
    table.insert(forms, wrk.format("POST", path, { ["Content-Type"] = "application/x-www-form-urlencoded" }, body))
  end
  -- Threads start at different sessions so they do not post for the same account at once.
  next_form = (id * 7) % #forms
  bad = 0
end

function request()
  next_form = next_form % #forms + 1
  return forms[next_form]
end

function response(status, headers, body)
  if status ~= 200 or not body:find('"returncode":0[,}]') then bad = bad + 1 end
end

function done(summary, latency, requests)
  local total_bad = 0
  for _, t in ipairs(threads) do total_bad = total_bad + t:get("bad") end
  local e = summary.errors
  io.write(string.format("wrk-figures %d %d %.0f %.0f %d %d\n", summary.requests, summary.duration,
    latency:percentile(50), latency:percentile(99), total_bad, e.connect + e.read + e.write + e.timeout))
end
