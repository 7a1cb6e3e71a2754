# Shared start of the pinned before/after scripts, sourced with the script's own arguments: reads -n RUNS and
# -c CORE, takes the build folders that follow (default: this tree's Release build, built first), moves to the
# repository's root and makes a scratch folder removed on exit. Sets runs, core, builds and work.
runs=3 core=$(( $(nproc) - 1 ))
while getopts "n:c:" opt; do
  case $opt in
    n) runs=$OPTARG ;;
    c) core=$OPTARG ;;
    *) echo "usage: $0 [-n RUNS] [-c CORE] [BUILD_FOLDER...]" >&2; exit 2 ;;
  esac
done
shift $((OPTIND - 1))
cd "$(dirname "${BASH_SOURCE[0]}")/.."
builds=("$@")
if [ ${#builds[@]} -eq 0 ]; then
  dotnet build src/KwRacer -c Release -v quiet -nologo >/dev/null
  builds=(src/KwRacer/bin/Release/net10.0)
fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
