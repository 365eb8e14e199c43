# Sourced by the sound measurements: a private PulseAudio server whose null sink "nul" takes what is
# played, and busy loops to load every core. The caller sets work (a fresh folder) and pids (an array of
# the processes to end on exit), and kills them itself.
#
# Every thread of the server runs at real-time priority. PulseAudio itself raises only its sink's thread
# and leaves its main thread, which passes each stream's requests for samples, at nice -11 (SERVER_RT=0):
# on a machine this loaded that thread alone cuts any stream of about 20 ms, a steady tone from paplay as
# much as the game, so the count would measure the server, not the game. Samples pass through shared
# memory (SERVER_SHM=0: through the socket); SERVER_LOG=debug logs each underrun in the server's log.
export HOME=$work/home XDG_RUNTIME_DIR=$work/run
mkdir -p "$HOME" "$XDG_RUNTIME_DIR"
chmod 700 "$XDG_RUNTIME_DIR"
export PULSE_SERVER=unix:$XDG_RUNTIME_DIR/pulse-native
printf 'pcm.!default { type pulse }\nctl.!default { type pulse }\n' > "$HOME/.asoundrc"
shm=()
if [ "${SERVER_SHM:-1}" = 0 ]; then shm=(--disable-shm=yes); fi
pulseaudio -n --log-level="${SERVER_LOG:-notice}" --log-time=1 --daemonize=no --realtime=yes --high-priority=yes --exit-idle-time=-1 "${shm[@]}" \
  -L "module-null-sink sink_name=nul rate=44100 channels=2" \
  -L "module-native-protocol-unix socket=$XDG_RUNTIME_DIR/pulse-native auth-anonymous=1" >"$work/pulse.log" 2>&1 &
server_pid=$!
pids+=("$server_pid")
for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
pactl set-default-sink nul
if [ "${SERVER_RT:-1}" = 1 ]; then
  for task in /proc/"$server_pid"/task/*; do chrt -r -p 20 "${task##*/}" >/dev/null; done
fi

# One busy loop per core, as ordinary programs at nice 0 whatever niceness the caller runs at (the
# measurement lock's -5 would make them outrank the server's main thread more than a player's programs do).
busy_loops() {
  for _ in $(seq "$(nproc)"); do (renice -n 0 -p "$BASHPID" >/dev/null; while :; do :; done) & pids+=($!); done
}
