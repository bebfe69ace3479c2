# Sourced by the window benchmarks: what each of them sets up the same way.
#
#   bench_work NAME       repo is the checkout; work a new folder /tmp/zeka-NAME.*, removed on exit
#   bench_display NUMBER  with DISPLAY unset, an Xvfb of its own on :NUMBER, stopped on exit (each
#                         script has its own number, so two can run at once)
#   publish PROJECT OUT [ARGS...]  a Release publish of PROJECT (relative to repo) into OUT; on failure
#                         its log is shown and the script stops

bench_work() {
    repo=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
    work=$(mktemp -d "/tmp/zeka-$1.XXXXXX")
    xvfb_pid=
    trap bench_cleanup EXIT
}

bench_cleanup() {
    [[ -n $xvfb_pid ]] && kill "$xvfb_pid" 2>/dev/null
    rm -rf "$work"
}

bench_display() {
    if [[ -z ${DISPLAY:-} ]]; then
        Xvfb ":$1" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
        xvfb_pid=$!
        export DISPLAY=":$1"
        sleep 1
    fi
}

publish() { dotnet publish "$repo/$1" -c Release -o "$2" "${@:3}" >"$work/publish.log" 2>&1 || { cat "$work/publish.log"; exit 1; }; }
