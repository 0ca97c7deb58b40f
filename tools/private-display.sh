# Sourced by the measuring scripts. With no DISPLAY, starts a private Xvfb on a free display and
# exports DISPLAY; its pid is left in xvfb_pid for the script's clean-up. Its screen is SCREEN
# (default 1200x1200: square, so that the app's first window is the portrait 540 x 960; a landscape
# screen such as 1920x1080 opens it wide), waited for until its socket is there.
if [ -z "${DISPLAY:-}" ]; then
  for n in $(seq 90 189); do
    [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ] || { display=":$n"; break; }
  done
  Xvfb "$display" -screen 0 "${SCREEN:-1200x1200}x24" -noreset -nolisten tcp >/dev/null 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 100); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.05; done
  export DISPLAY="$display"
fi
