#!/usr/bin/env bash
# A slow, lossy link between two network namespaces on this machine, for the bad-network test.
#   badnet.sh up ID DELAY_MS JITTER_MS LOSS_PERCENT   makes ludo-s-ID (10.231.ID.1) and ludo-c-ID (10.231.ID.2)
#   badnet.sh down ID                                 ends their processes and removes them
# The link runs through a third namespace, ludo-w-ID: the server's side on one bridge with a tap
# that a vde hub reads, the client's side on another bridge with the tap that wirefilter writes, so
# wirefilter delays both directions (this kernel has no netem). nftables in the client's namespace
# drops the given share of packets each way. Needs root, ip, vde_switch, wirefilter and nft.
set -euo pipefail
cmd=$1 id=$2
s=ludo-s-$id c=ludo-c-$id w=ludo-w-$id dir=/tmp/ludo-badnet-$id

down() {
    for ns in $w $s $c; do
        if ip netns list | grep -qw "$ns"; then
            for pid in $(ip netns pids "$ns" 2>/dev/null); do kill -9 "$pid" 2>/dev/null || true; done
            ip netns del "$ns" 2>/dev/null || true
        fi
    done
    rm -rf "$dir"
}

if [ "$cmd" = down ]; then down; exit 0; fi
delay=$3 jitter=$4 loss=$5
down
trap 'down' ERR
mkdir -p "$dir"
for ns in $w $s $c; do ip netns add "$ns"; ip -n "$ns" link set lo up; done
ip link add ls$id type veth peer name lsw$id
ip link add lc$id type veth peer name lcw$id
ip link set ls$id netns $s; ip link set lsw$id netns $w
ip link set lc$id netns $c; ip link set lcw$id netns $w
ip -n $w link add brs type bridge
ip -n $w link add brc type bridge
ip -n $w tuntap add ta mode tap
ip -n $w tuntap add tb mode tap
ip -n $w link set lsw$id master brs; ip -n $w link set ta master brs
ip -n $w link set lcw$id master brc; ip -n $w link set tb master brc
for dev in brs brc ta tb lsw$id lcw$id; do ip -n $w link set $dev up; done
ip -n $s addr add 10.231.$id.1/24 dev ls$id; ip -n $s link set ls$id up
ip -n $c addr add 10.231.$id.2/24 dev lc$id; ip -n $c link set lc$id up
ip netns exec $w vde_switch --daemon --hub --tap ta --sock "$dir/sw" --pidfile "$dir/sw.pid" </dev/null >"$dir/sw.log" 2>&1
for _ in $(seq 50); do [ -e "$dir/sw/ctl" ] && break; sleep 0.1; done
ip netns exec $w setsid -f sh -c "sleep infinity | wirefilter -v $dir/sw:tap://tb -d $delay+$jitter" </dev/null >"$dir/wf.log" 2>&1
ip netns exec $c nft -f - <<NFT
table inet ludoloss {
    chain in { type filter hook input priority 0; numgen random mod 1000 < $((loss * 10)) drop; }
    chain out { type filter hook output priority 0; numgen random mod 1000 < $((loss * 10)) drop; }
}
NFT
# The link is up when a connection to a closed port is refused (no ping needed).
for _ in $(seq 50); do
    out=$(ip netns exec $c timeout 3 bash -c "exec 3<>/dev/tcp/10.231.$id.1/9" 2>&1 || true)
    [[ $out == *refused* ]] && exit 0
    sleep 0.2
done
echo "badnet: the link did not come up" >&2
[ -n "${BADNET_KEEP:-}" ] || down
exit 1
