# The Debian packages the game, its tests and its benchmarks need: the one list, read by ./play,
# ./run-tests and scripts/setup-system.sh. Sourced, not run.

# The window: OpenGL (Mesa), the CJK fonts, and X's input extension (every press counts, however short).
play_packages=(fontconfig fonts-noto-cjk fonts-nanum libgl1 libglx-mesa0 libgl1-mesa-dri libxi6)
# A virtual display, for machines without one, and X's test extension the window tests press through.
headless_packages=(xvfb xauth libxtst6)
# The storage tests' database, the speech engine the read-aloud tests speak through and the desktop
# entry's validator; without them those tests are skipped. (For players the engine is optional too:
# read aloud needs it.)
test_optional_packages=(postgresql espeak-ng desktop-file-utils)
# The load generator, the load balancer and the database shell of the server benchmarks (bench/ServerLoad, bench/ClusterLoad).
bench_packages=(wrk haproxy sqlite3)
# What docs/operating.md runs the server with: the database and the reverse proxy.
operate_packages=(postgresql nginx)

# Runs an apt-get command, waiting while another apt or dpkg holds the package lock (a shared
# machine, a fresh machine's automatic updates at boot), at most APT_LOCK_WAIT seconds (600).
apt_wait() {
  local limit="${APT_LOCK_WAIT:-600}" waited=0 out
  while true; do
    if out=$("$@" 2>&1); then
      return 0
    fi
    if ! grep -qE 'Could not get lock|Unable to acquire the dpkg frontend lock|Unable to lock (the )?(administration )?directory|is another process using it' <<<"$out"; then
      printf '%s\n' "$out" >&2
      return 1
    fi
    if ((waited >= limit)); then
      echo "Another apt or dpkg still holds the package lock after ${limit} s; giving up (APT_LOCK_WAIT sets the limit)." >&2
      return 1
    fi
    ((waited == 0)) && echo "Another apt or dpkg holds the package lock; waiting for it (at most ${limit} s)..." >&2
    sleep 5
    waited=$((waited + 5))
  done
}
